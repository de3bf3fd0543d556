/*
 * Pins down when TextureCache paints a texture, returns one it holds or lets another size stand
 * in, using fake textures. Tests step frames by hand: BeginFrame opens one, Get asks for textures,
 * and lists filled by the painting delegates show what was made or disposed. The first class
 * passes a painting delegate alone, so its textures are made inside Get. The second adds a
 * BackgroundArt whose jobs wait until RunWorkers runs them and whose results go up from a later
 * BeginFrame. xUnit builds a new instance per test, so the lists start empty.
 */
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

    /// <summary>
    /// In the order made. Textures stay listed after the cache drops them, so a test can still see
    /// which were disposed.
    /// </summary>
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

        // Requests compare by value: this one and the next are built separately, yet must find the
        // same texture. Size and kind count too, so the last two requests each get their own.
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
        // One texture per frame, because a texture used in the current frame is not dropped. Eight
        // of 8 Mi texels make 64 Mi and six fit, so ground0 and ground1, the longest unused, have
        // to go.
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
        // Frame i asks for sizes 0 to i, so only one is new each frame. The last frame uses eight
        // sizes, just over 64 Mi texels, where six would fit.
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
        // This one painting of 8 Mi texels uses up the frame's allowance, which the next two
        // requests depend on.
        var first = cache.Get(Big("sky"));

        var standIn = cache.Get(Big("sky", 1024));
        var otherArt = cache.Get(Big("hills"));
        cache.EndFrame();
        cache.BeginFrame();
        // The new frame renews the allowance, so the 2048 x 5120 size that was put off is painted
        // now.
        var drawn = cache.Get(Big("sky", 1024));

        Assert.Same(first, standIn);
        Assert.Equal("hills", otherArt.Request.Key); // nothing to stand in: drawn at once
        Assert.Equal(Big("sky", 1024), drawn.Request);
    }

    [Fact]
    public void Only_the_same_text_at_another_size_stands_in_for_a_text()
    {
        // The texts built here share kind and key, so only the TextBlock tells one wording from
        // another; matching on the key alone would show the wrong words.
        static TextureRequest Text(string value, int size, int height = 4096) =>
            new(TextureKind.Text, "", 2048, height, Text: new TextBlock(value, size, false, 400, 1f, TextAlign.Center, FontFace.Japanese));

        using var cache = NewCache();
        cache.BeginFrame();
        var small = cache.Get(Text("Level Cleared", 40));
        cache.Get(Big("filler"));
        var grown = cache.Get(Text("Level Cleared", 44, 4000));
        // No other size of these words exists, so they are painted although the frame has already
        // drawn two large textures.
        var other = cache.Get(Text("Level Failed", 44, 4000));

        Assert.Same(small, grown);
        Assert.Equal("Level Failed", other.Request.Text!.Text);
    }

    [Fact]
    public void A_text_that_grows_frame_by_frame_is_painted_once_it_keeps_a_size()
    {
        // At most 264 x 44 texels, and one a frame, so it is the changing size that holds the
        // painting back here, not the drawing allowance.
        static TextureRequest Title(int size) =>
            new(TextureKind.Text, "", size * 6, size, Text: new TextBlock("How To Play", size, true, 0, 1f, TextAlign.Center, FontFace.Japanese));

        using var cache = NewCache();
        cache.BeginFrame();
        var first = cache.Get(Title(20));
        cache.EndFrame();
        // Scaled in over three frames: the first size stands in while the size keeps changing.
        foreach (var size in new[] { 28, 36, 44 })
        {
            cache.BeginFrame();
            Assert.Same(first, cache.Get(Title(size)));
            Assert.Equal(1, cache.StandInsThisFrame);
            cache.EndFrame();
        }
        // The size holds: painted now, and only this size besides the first.
        cache.BeginFrame();
        // Size 44 was also asked for in the frame before, and that repeat gets it painted. Sizes
        // 28 and 36 were asked for in one frame each and are never made.
        Assert.Equal(Title(44), cache.Get(Title(44)).Request);
        Assert.Equal([Title(20), Title(44)], _made.Select(t => t.Request));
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

/// <summary>
/// Large art painted off the main thread: a small copy or another size stands in until the painting is done, and
/// the finished texture goes up at the start of a later frame, a share of it a frame. The worker is run by hand.
/// </summary>
public class BackgroundTextureCacheTests
{
    private sealed class FakeTexture(TextureRequest request) : IDisposable
    {
        public TextureRequest Request { get; } = request;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// What a worker hands back. The count of rows already up lives here because an upload can take
    /// several calls and must resume where the last one stopped.
    /// </summary>
    private sealed class Painting(TextureRequest request) : IDisposable
    {
        public TextureRequest Request { get; } = request;
        public long RowsUp { get; set; }
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Jobs queued but not yet run, so a test can look at the cache while a painting is still under
    /// way.
    /// </summary>
    private readonly List<Action> _work = new();
    /// <summary>
    /// Requests painted inside Get by the first delegate; background paintings are not listed,
    /// which lets a test prove which way a texture was made.
    /// </summary>
    private readonly List<TextureRequest> _paintedNow = new();
    private readonly List<Painting> _paintings = new();

    private TextureCache<FakeTexture> NewCache() => new(
        r =>
        {
            _paintedNow.Add(r);
            return new FakeTexture(r);
        },
        new BackgroundArt<FakeTexture>(
            r =>
            {
                var p = new Painting(r);
                lock (_paintings) _paintings.Add(p);
                return p;
            },
            (TextureRequest r, object painted, ref long budget) =>
            {
                // Up in rows, as the window does: as many rows as the budget allows, at least one.
                var p = (Painting)painted;
                // A TextureWidth of 2048 and a budget of 1,048,576 give 512 rows, so 1024 rows
                // take two calls. The minimum of one row keeps a painting moving on a spent
                // budget. Once no rows are left Clamp would throw, so a finished painting must not
                // be passed in again.
                var rows = Math.Clamp(budget / r.TextureWidth, 1, r.TextureHeight - p.RowsUp);
                p.RowsUp += rows;
                // Taken from the caller's budget, so the next painting in the same frame gets only
                // what is left; the one-row minimum can push it below zero.
                budget -= rows * r.TextureWidth;
                // Null tells the cache that rows are still missing and that it has to call again.
                return p.RowsUp < r.TextureHeight ? null : new FakeTexture(r);
            },
            work => _work.Add(work)));

    /// <summary>
    /// Clearing the list makes each job run once. A job must not queue another while this loops,
    /// since changing the list would make the foreach throw.
    /// </summary>
    private void RunWorkers()
    {
        foreach (var w in _work) w();
        _work.Clear();
    }

    private static readonly TextureRequest Sky = new(TextureKind.Art, "sky", 2048, 1024);

    [Fact]
    public void Large_art_first_shows_a_quarter_size_copy_painted_now_and_then_the_real_one()
    {
        using var cache = NewCache();
        cache.BeginFrame();

        var first = cache.Get(Sky);
        Assert.Equal(TextureCache<FakeTexture>.PreviewOf(Sky), first.Request);
        Assert.Equal((512, 256), (first.Request.Width, first.Request.Height));
        Assert.Equal(1, cache.StandInsThisFrame);
        Assert.Equal([first.Request], _paintedNow);
        // Asked again before the worker ran: the same copy, and no second painting.
        Assert.Same(first, cache.Get(Sky));
        Assert.Single(_work);

        RunWorkers();
        // 2 Mi texels of the sky are up after two frames at the frame's share; until then the copy stands in.
        var frames = 0;
        FakeTexture got;
        // Uploads advance in BeginFrame, so each pass is one frame. The limit of ten ends the loop
        // if the sky never arrives.
        do
        {
            cache.BeginFrame();
            got = cache.Get(Sky);
            frames++;
        }
        while (got.Request != Sky && frames < 10);
        Assert.Equal(Sky, got.Request);
        Assert.Equal((int)Math.Ceiling(2048.0 * 1024 / TextureCache<FakeTexture>.UploadTexelsPerFrame), frames);
        Assert.Equal(0, cache.Pending);
        Assert.Equal(0, cache.StandInsThisFrame);
        Assert.DoesNotContain(Sky, _paintedNow);
    }

    [Fact]
    public void Another_size_already_drawn_stands_in_rather_than_a_small_copy()
    {
        using var cache = NewCache();
        cache.BeginFrame();
        var small = cache.Get(Sky);
        RunWorkers();
        // More frames than the two the sky's upload needs, so the full size is certain to be in
        // the cache before the larger one is asked for.
        for (var i = 0; i < 4; i++) cache.BeginFrame();
        var sky = cache.Get(Sky);
        Assert.Equal(Sky, sky.Request);

        var bigger = Sky with { Width = 2304, Height = 1152 };
        var meanwhile = cache.Get(bigger);
        Assert.Same(sky, meanwhile);
        Assert.DoesNotContain(TextureCache<FakeTexture>.PreviewOf(bigger), _paintedNow);
        Assert.NotSame(small, meanwhile);
    }

    /// <summary>
    /// One case for each reason to skip the background: art that is small, and two kinds that are
    /// not art although they cover 1 Mi texels.
    /// </summary>
    public static TheoryData<TextureRequest> PaintedAtOnce => new()
    {
        new TextureRequest(TextureKind.Art, "ball", 64, 64),
        new TextureRequest(TextureKind.Disc, "", 1024, 1024),
        new TextureRequest(TextureKind.White, "", 1024, 1024),
    };

    [Theory]
    [MemberData(nameof(PaintedAtOnce))]
    public void Small_art_and_what_is_not_art_are_painted_at_once(TextureRequest request)
    {
        using var cache = NewCache();
        cache.BeginFrame();

        Assert.Equal(request, cache.Get(request).Request);
        Assert.Empty(_work);
    }

    [Fact]
    public void A_new_size_of_small_art_is_painted_in_the_background_while_the_size_drawn_before_stands_in()
    {
        // A zooming camera asks for a new size of every piece of art at once.
        using var cache = NewCache();
        var ball = new TextureRequest(TextureKind.Art, "ball", 64, 64, Pad: 2);
        cache.BeginFrame();
        var first = cache.Get(ball);
        Assert.Equal([ball], _paintedNow);

        // Just as small as the first size, which was painted at once. The difference is that a 64
        // x 64 ball now exists to stand in, so this one can wait for a worker.
        var zoomed = ball with { Width = 72, Height = 72 };
        cache.BeginFrame();
        Assert.Same(first, cache.Get(zoomed));
        Assert.Equal(1, cache.StandInsThisFrame);
        Assert.Single(_work);
        Assert.DoesNotContain(zoomed, _paintedNow);

        RunWorkers();
        cache.BeginFrame();
        Assert.Equal(zoomed, cache.Get(zoomed).Request);
        Assert.Equal(0, cache.StandInsThisFrame);
        Assert.DoesNotContain(zoomed, _paintedNow);
    }

    [Fact]
    public void A_level_opening_sends_its_mid_sized_art_to_the_background_beside_the_two_parts_of_hills_and_ground()
    {
        // What the first frame of a forest level asks for at 1280x720: the hills and the ground each in two
        // parts, and a tree of 230x384, which alone cost ten milliseconds when it was painted in the frame.
        using var cache = NewCache();
        cache.BeginFrame();
        var large = new[]
        {
            new TextureRequest(TextureKind.Art, "hills", 1280, 400) { PartWidth = 640 },
            new TextureRequest(TextureKind.Art, "hills", 1280, 400) { X = 640, PartWidth = 640 },
            new TextureRequest(TextureKind.Art, "ground", 1280, 300) { PartWidth = 640 },
            new TextureRequest(TextureKind.Art, "ground", 1280, 300) { X = 640, PartWidth = 640 },
        };
        var tree = new TextureRequest(TextureKind.Art, "tree", 230, 384);
        foreach (var r in large) cache.Get(r);
        var meanwhile = cache.Get(tree);

        Assert.Equal(TextureCache<FakeTexture>.PreviewOf(tree), meanwhile.Request);
        Assert.DoesNotContain(tree, _paintedNow);
        Assert.Equal(large.Length + 1, _work.Count);

        RunWorkers();
        // One frame is enough: the four parts and the tree come to about 984,000 texels, less than
        // half of the sky that goes up in two frames.
        cache.BeginFrame();
        Assert.Equal(tree, cache.Get(tree).Request);
    }

    [Fact]
    public void Past_the_paintings_in_flight_large_art_is_painted_at_once_and_a_failed_painting_is_redone_on_the_main_thread()
    {
        using var cache = NewCache();
        cache.BeginFrame();
        // One more than may be in flight. No job runs during this test, so the earlier skies hold
        // their places and the last has to be painted inside Get.
        var keys = Enumerable.Range(0, TextureCache<FakeTexture>.MaxInFlight + 1).Select(i => Sky with { Key = "sky" + i }).ToList();
        var got = keys.Select(cache.Get).ToList();

        Assert.Equal(TextureCache<FakeTexture>.MaxInFlight, _work.Count);
        Assert.Equal(keys[^1], got[^1].Request);

        // A worker that throws leaves its art to the main thread.
        var broken = new TextureCache<FakeTexture>(r => new FakeTexture(r),
            new BackgroundArt<FakeTexture>(_ => throw new InvalidOperationException("no paint"), (TextureRequest _, object _, ref long _) => null,
                work => work()));
        // This cache runs its job as soon as it is queued, so the worker's exception is raised
        // during the Get below and must not escape it.
        broken.BeginFrame();
        broken.Get(Sky);
        broken.BeginFrame();
        Assert.Equal(Sky, broken.Get(Sky).Request);
        broken.Dispose();
    }

    [Fact]
    public void A_painting_that_finishes_after_the_cache_is_gone_is_freed()
    {
        var cache = NewCache();
        cache.BeginFrame();
        cache.Get(Sky);
        // Disposed before the job runs, so no later frame can take the painting over and the job's
        // own ending has to free it.
        cache.Dispose();
        RunWorkers();

        Assert.True(Assert.Single(_paintings).Disposed);
    }
}
