using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;

namespace Glassfall.Desktop.Tests;

public class TextureCacheTests
{
    private sealed class FakeTexture(TextureRequest request) : IDisposable
    {
        public TextureRequest Request { get; } = request;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    private readonly List<FakeTexture> _made = new();

    private TextureCache<FakeTexture> NewCache() => new(r =>
    {
        var t = new FakeTexture(r);
        _made.Add(t);
        return t;
    });

    // 8 Mi texels each: six fit the budget.
    private static TextureRequest Big(string key, int salt = 0) => new(TextureKind.Art, key, 2048, 4096 + salt);

    [Fact]
    public void A_texture_is_drawn_once_per_key_and_size()
    {
        using var cache = NewCache();
        cache.BeginFrame();

        var a = cache.Get(new TextureRequest(TextureKind.Art, "ball", 64, 64));
        var again = cache.Get(new TextureRequest(TextureKind.Art, "ball", 64, 64));
        var bigger = cache.Get(new TextureRequest(TextureKind.Art, "ball", 72, 72));
        var disc = cache.Get(new TextureRequest(TextureKind.Disc, "ball", 64, 64));

        Assert.Same(a, again);
        Assert.NotSame(a, bigger);
        Assert.NotSame(a, disc);
        Assert.Equal(3, _made.Count);
    }

    [Fact]
    public void Past_the_budget_the_least_recently_used_sizes_are_dropped()
    {
        using var cache = NewCache();
        for (var i = 0; i < 8; i++)
        {
            cache.BeginFrame();
            cache.Get(Big("ground" + i));
            cache.EndFrame();
        }

        Assert.Equal([true, true, false, false, false, false, false, false], _made.Select(t => t.Disposed));
        Assert.True(cache.Texels <= TextureCache<FakeTexture>.TexelBudget);
        Assert.Equal(6, cache.Count);
    }

    [Fact]
    public void A_texture_drawn_this_frame_is_kept_whatever_the_budget()
    {
        using var cache = NewCache();
        for (var i = 0; i < 8; i++)
        {
            cache.BeginFrame();
            // Every frame uses every size made so far (a scene with this much art on screen at once).
            for (var k = 0; k <= i; k++) cache.Get(Big("wall", k));
            cache.EndFrame();
        }

        Assert.DoesNotContain(_made, t => t.Disposed);
        Assert.Equal(8, _made.Count);
    }

    [Fact]
    public void Past_a_frames_drawing_allowance_another_size_of_the_same_art_stands_in_until_the_next_frame()
    {
        using var cache = NewCache();
        cache.BeginFrame();
        var first = cache.Get(Big("sky"));

        var standIn = cache.Get(Big("sky", 1024));
        var otherArt = cache.Get(Big("hills"));
        cache.EndFrame();
        cache.BeginFrame();
        var drawn = cache.Get(Big("sky", 1024));

        Assert.Same(first, standIn);
        Assert.Equal("hills", otherArt.Request.Key); // nothing to stand in: drawn at once
        Assert.Equal(Big("sky", 1024), drawn.Request);
    }

    [Fact]
    public void Only_the_same_text_at_another_size_stands_in_for_a_text()
    {
        static TextureRequest Text(string value, int size, int height = 4096) =>
            new(TextureKind.Text, "", 2048, height, Text: new TextBlock(value, size, false, 400, 1f, TextAlign.Center, FontFace.Japanese));

        using var cache = NewCache();
        cache.BeginFrame();
        var small = cache.Get(Text("Level Cleared", 40));
        cache.Get(Big("filler"));
        var grown = cache.Get(Text("Level Cleared", 44, 4000));
        var other = cache.Get(Text("Level Failed", 44, 4000));

        Assert.Same(small, grown);
        Assert.Equal("Level Failed", other.Request.Text!.Text);
    }

    [Fact]
    public void Disposing_the_cache_frees_every_texture()
    {
        var cache = NewCache();
        cache.BeginFrame();
        cache.Get(Big("a"));
        cache.Get(new TextureRequest(TextureKind.White, "", 4, 4));

        cache.Dispose();

        Assert.All(_made, t => Assert.True(t.Disposed));
        Assert.Equal(0, cache.Texels);
    }
}
