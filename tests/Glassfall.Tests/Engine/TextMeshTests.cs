/*
 * Checks that TextMesh corrects unusable sizes, texts and spacings when they are set, instead of
 * throwing or keeping them.
 */
using Glassfall.Engine.Rendering;

namespace Glassfall.Tests.Engine;

public class TextMeshTests
{
    /// <summary>
    /// Finite sizes are clamped to the nearer limit, but NaN and infinity give 0.5: infinity is not
    /// treated as a very large size, which would end at the maximum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, TextMesh.MinCharacterSize)]
    [InlineData(-3f, TextMesh.MinCharacterSize)]
    [InlineData(1e9f, TextMesh.MaxCharacterSize)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void A_font_size_from_outside_is_held_to_what_can_be_drawn(float given, float kept)
    {
        var text = new TextMesh { CharacterSize = given };
        Assert.Equal(kept, text.CharacterSize);
    }

    [Fact]
    public void An_overlong_or_missing_text_is_cut_or_left_empty()
    {
        var text = new TextMesh { Text = new string('a', TextMesh.MaxLength + 50) };
        Assert.Equal(TextMesh.MaxLength, text.Text.Length);
        text.Text = null!;
        Assert.Equal("", text.Text);
        text.LineSpacing = float.NaN;
        Assert.Equal(1f, text.LineSpacing);
    }
}
