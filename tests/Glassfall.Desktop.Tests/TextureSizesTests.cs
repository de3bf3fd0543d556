/*
 * Checks how a drawn size in pixels is turned into a texture size. Bucket rounds one side up in
 * steps, ForArt sizes both sides of a picture together under a maximum, and Parts tells into how
 * many pieces a side is cut. The tests call these static methods directly and share no state.
 */
using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

public class TextureSizesTests
{
    [Fact]
    public void A_bucket_is_never_smaller_and_at_most_an_eighth_larger_than_drawn()
    {
        // Steps of 1.3% try about 660 sizes, dense among small ones as well as large.
        for (var p = 1f; p < 5000f; p *= 1.013f)
        {
            var b = TextureSizes.Bucket(p);
            Assert.True(b >= p - 1e-3f, $"{p} -> {b}");
            // 300 drawn pixels allow up to 338.5; up to 64 the rule is a multiple of 8 instead.
            if (p > 64) Assert.True(b <= p * 1.125f + 1, $"{p} -> {b}");
            else Assert.True(b <= 64 && b % 8 == 0, $"{p} -> {b}");
        }
    }

    [Fact]
    public void Nearby_sizes_share_a_bucket_so_a_zoom_does_not_redraw_every_frame()
    {
        var distinct = Enumerable.Range(0, 200).Select(i => TextureSizes.Bucket(300f + i * 0.5f)).Distinct().Count();

        Assert.InRange(distinct, 2, 6);
    }

    [Theory]
    [InlineData(9720f, 324f, true)] // a 90-unit ground at 1080p: longer than any texture
    [InlineData(324f, 9720f, true)]
    [InlineData(130f, 320f, true)] // a slingshot
    [InlineData(23f, 173f, true)] // a standing plank
    [InlineData(40f, 40f, true)]
    [InlineData(40000f, 1000f, false)] // past what is worth painting: drawn smaller, same shape
    public void Art_keeps_its_aspect_and_is_never_drawn_smaller_than_shown(float w, float h, bool fullSize)
    {
        var (tw, th) = TextureSizes.ForArt(w, h);

        var aspectError = Math.Abs(tw / (float)th - w / h) / (w / h);
        Assert.True(aspectError < 0.03f, $"{w}x{h} drawn as {tw}x{th}");
        // Equality works both ways: the 40000-long case fails if it comes out at full size.
        Assert.Equal(fullSize, tw >= w - 1 && th >= h - 1);
        Assert.InRange(Math.Max(tw, th), 1, TextureSizes.MaxArtSide);
        // Each part fits every GPU.
        Assert.True(Math.Ceiling(tw / (double)TextureSizes.Parts(tw)) <= TextureSizes.MaxSide);
        Assert.True(Math.Ceiling(th / (double)TextureSizes.Parts(th)) <= TextureSizes.MaxSide);
    }
}
