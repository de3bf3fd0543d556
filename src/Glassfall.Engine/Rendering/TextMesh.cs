using Glassfall.Engine.UI;

namespace Glassfall.Engine.Rendering;

/// <summary>
/// A text drawn in the world, like a sign in the level: placed, turned and scaled by its transform, and sorted
/// with the scene's sprites by sorting layer and order. <see cref="CharacterSize"/> is the font size in world
/// units, so the text grows and shrinks with the camera's zoom. The host shapes it like any UI text, so every
/// language the game speaks reads right here too.
/// </summary>
public sealed class TextMesh : Renderer
{
    /// <summary>The longest text drawn; a longer one is cut there (a level file is outside input).</summary>
    public const int MaxLength = 2000;

    /// <summary>Font sizes beyond these (in world units, before scale) are held to them.</summary>
    public const float MinCharacterSize = 0.01f;
    public const float MaxCharacterSize = 20f;

    private string _text = "";
    private float _characterSize = 0.5f;
    private float _lineSpacing = 1f;

    /// <summary>Lines are separated by "\n"; spaces are kept, so leading spaces can place a line.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var text = value ?? "";
            _text = text.Length > MaxLength ? text[..MaxLength] : text;
        }
    }

    /// <summary>The font size in world units: the height of one line before <see cref="LineSpacing"/>.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set => _characterSize = float.IsFinite(value) ? Math.Clamp(value, MinCharacterSize, MaxCharacterSize) : 0.5f;
    }

    /// <summary>The text's colour; its alpha fades the whole text.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Which point of the text's block sits on the object's position.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>How lines line up with each other: only the horizontal part of the value counts.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the font's own line height (held between a tenth and ten).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10f) : 1f;
    }

    public bool Bold { get; set; }
}
