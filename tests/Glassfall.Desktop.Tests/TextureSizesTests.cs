using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

public class TextureSizesTests
{
    [Fact]
    public void A_bucket_is_never_smaller_and_at_most_an_eighth_larger_than_drawn()
    {
        for (var p = 1f; p < 5000f; p *= 1.013f)
        {
            var b = TextureSizes.Bucket(p);
            Assert.True(b >= p - 1e-3f, $"{p} -> {b}");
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
    [InlineData(5760f, 288f)] // the ground at 1080p: beyond the largest texture
    [InlineData(288f, 5760f)]
    [InlineData(130f, 320f)] // a slingshot
    [InlineData(23f, 173f)] // a standing plank
    [InlineData(40f, 40f)]
    public void Art_keeps_its_aspect_and_fits_every_gpu(float w, float h)
    {
        var (tw, th) = TextureSizes.ForArt(w, h);

        Assert.InRange(tw, TextureSizes.MinSide, TextureSizes.MaxSide);
        Assert.InRange(th, TextureSizes.MinSide, TextureSizes.MaxSide);
        var aspectError = Math.Abs(tw / (float)th - w / h) / (w / h);
        Assert.True(aspectError < 0.03f, $"{w}x{h} drawn as {tw}x{th}");
        if (Math.Max(w, h) * 1.125f <= TextureSizes.MaxSide) Assert.True(tw >= w - 1 && th >= h - 1, $"{w}x{h} drawn smaller as {tw}x{th}");
    }
}
