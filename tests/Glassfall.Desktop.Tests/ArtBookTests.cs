/*
 * Checks the pictures that ArtBook paints for a key at a given pixel size by reading pixels back
 * from the rendered bitmaps. Some tests compare two renders of the same key, to show that repeats,
 * borders, parts, turns and long strips keep the same art; others probe fixed points of one
 * picture for colour and opacity. Looks judges the colours and measures the distance between two
 * of them, while the private helpers walk a bitmap's pixels. Tests share no bitmap: each renders
 * its own and disposes it on leaving, so they can run in any order.
 */
using Glassfall.Desktop.Art;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The probe coordinates are pixels of the exact size each test renders, so changing a render size
/// means working its points out again.
/// </summary>
public class ArtBookTests
{
    // Keys at their usual world size, 60 pixels a unit.
    public static TheoryData<string, int, int> Keys => new()
    {
        { "sky", 640, 240 }, { "hills", 640, 80 }, { "ground", 1600, 80 }, { "slingshot", 78, 192 }, { "ball", 54, 54 },
        { "plank", 240, 24 }, { "block", 60, 60 }, { "stone", 60, 60 }, { "wall", 60, 360 }, { "bottle", 36, 96 },
        { "glass_shard", 15, 15 }, { "cloud", 240, 120 }, { "water", 360, 120 }, { "bush", 120, 72 }, { "tree", 180, 300 },
        { "pebble", 24, 15 }, { "post", 10, 240 }, { "beam", 360, 15 }, { "beam", 15, 360 }, { "rail", 300, 6 },
    };

    /// <summary>
    /// Sizes matter as much as keys here: "beam" comes both lying (360 by 15) and standing (15 by
    /// 360), so both shapes must pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_is_drawn_with_detail_and_the_same_every_time(string key, int w, int h)
    {
        Assert.True(ArtBook.Has(key));
        using var a = ArtBook.Render(key, w, h);
        using var b = ArtBook.Render(key, w, h);

        Assert.Equal((w, h), (a.Width, a.Height));
        // Compares the raw pixel bytes, so a single channel one step off fails; art that varies
        // its detail must do so repeatably for the same key and size.
        Assert.Equal(a.GetPixelSpan().ToArray(), b.GetPixelSpan().ToArray());
        var opaque = Pixels(a).Count(p => p.Alpha > 0);
        // More than a fifth of the picture must be painted at all: for the 54 by 54 ball, 2916 / 5
        // gives 583, so at least 584 pixels.
        Assert.True(opaque > w * h / 5, $"{key} covers only {opaque} of {w * h} pixels");
        // Each channel is cut to 16 steps so near-equal shades count as one colour, and pixels of
        // alpha 200 or less are left out so that soft edges don't pass for detail.
        var colours = Pixels(a).Where(p => p.Alpha > 200).Select(p => (p.Red / 16, p.Green / 16, p.Blue / 16)).Distinct().Count();
        Assert.True(colours >= 3, $"{key} is drawn in {colours} flat colours");
        // Pure magenta belongs to the checker drawn for unknown keys, so one such pixel here would
        // mean a key fell through to it.
        Assert.DoesNotContain(Pixels(a), p => p is { Red: 255, Green: 0, Blue: 255 });
    }

    [Fact]
    public void A_key_nobody_drew_is_a_loud_magenta_and_black_checker()
    {
        Assert.False(ArtBook.Has("no_such_art"));
        using var art = ArtBook.Render("no_such_art", 32, 32);

        var pixels = Pixels(art).ToList();
        // The match is exact, alpha included, so a blended pixel where two squares meet would
        // fail.
        Assert.All(pixels, p => Assert.True(p == new SKColor(255, 0, 255) || p == SKColors.Black, p.ToString()));
        Assert.Contains(pixels, p => p == SKColors.Black);
        Assert.Contains(pixels, p => p == new SKColor(255, 0, 255));
    }

    [Fact]
    public void Art_painted_with_a_border_is_the_same_art_with_clear_texels_round_it()
    {
        using var plain = ArtBook.Render("plank", 120, 24);
        // The rectangle is in the art's own pixels and may reach outside it: starting at -2 with
        // 124 by 28 leaves two texels on each side of the 120 by 24 plank.
        using var bordered = ArtBook.Render("plank", 120, 24, SKRectI.Create(-2, -2, 124, 28));

        Assert.Equal((124, 28), (bordered.Width, bordered.Height));
        for (var x = 0; x < bordered.Width; x++)
        {
            Assert.Equal(0, bordered.GetPixel(x, 0).Alpha);
            Assert.Equal(0, bordered.GetPixel(x, 27).Alpha);
        }
        for (var y = 0; y < bordered.Height; y++) Assert.Equal(0, bordered.GetPixel(0, y).Alpha);
        // The border shifts the art by two each way, so plain (60, 12) is bordered (62, 14).
        Assert.Equal(plain.GetPixel(60, 12), bordered.GetPixel(62, 14));
        Assert.Equal(plain.GetPixel(3, 5), bordered.GetPixel(5, 7));
    }

    [Fact]
    public void A_line_bar_is_white_across_but_for_its_clear_outer_texels()
    {
        using var bar = ArtBook.RenderFeather(16, 2);

        Assert.All(new[] { 0, 15 }, x => Assert.Equal(0, bar.GetPixel(x, 1).Alpha));
        for (var x = 1; x < 15; x++) Assert.Equal(SKColors.White, bar.GetPixel(x, 0));
    }

    [Fact]
    public void The_ball_is_a_red_disc()
    {
        using var ball = ArtBook.Render("ball", 90, 90);

        Assert.True(Looks.BallRed(ball.GetPixel(45, 45)), ball.GetPixel(45, 45).ToString());
        Assert.True(Looks.BallRed(ball.GetPixel(60, 65)), ball.GetPixel(60, 65).ToString());
        // The last point, (10, 10), tests roundness: it lies about 49.5 pixels from the centre,
        // outside the radius of 45, though well inside the square.
        foreach (var (x, y) in new[] { (1, 1), (88, 1), (1, 88), (88, 88), (10, 10) }) Assert.Equal(0, ball.GetPixel(x, y).Alpha);
        // The highlight is up and to the left.
        Assert.True(ball.GetPixel(27, 24).Green > 200, ball.GetPixel(27, 24).ToString());
    }

    [Fact]
    public void The_slingshot_is_a_wooden_fork_with_bindings_at_its_tips()
    {
        using var s = ArtBook.Render("slingshot", 130, 320);

        // The centre (the crotch) and the handle are wood; between the prongs is open.
        Assert.True(Looks.WoodBrown(s.GetPixel(65, 160)), s.GetPixel(65, 160).ToString());
        Assert.True(Looks.WoodBrown(s.GetPixel(65, 260)), s.GetPixel(65, 260).ToString());
        Assert.Equal(0, s.GetPixel(65, 40).Alpha);
        // The prong tips near the top corners, about ±0.45 of 1.3 from the centre; dark bindings just under them.
        foreach (var x in new[] { 20, 110 })
        {
            Assert.True(s.GetPixel(x, 25).Alpha > 200, $"no prong at {x}");
            var binding = s.GetPixel(x, 45);
            Assert.True(binding.Red < 90 && binding.Alpha > 200, $"no binding at {x}: {binding}");
        }
        Assert.Equal(0, s.GetPixel(2, 300).Alpha);
    }

    [Fact]
    public void The_bottle_is_green_see_through_glass()
    {
        using var b = ArtBook.Render("bottle", 60, 160);

        var body = b.GetPixel(40, 110);
        // Bounded on both sides: solid enough to be seen, yet never fully opaque.
        Assert.InRange(body.Alpha, 100, 240);
        Assert.True(body.Green > body.Red + 40 && body.Green > body.Blue, body.ToString());
        Assert.Equal(0, b.GetPixel(5, 10).Alpha); // beside the neck
        Assert.True(b.GetPixel(30, 5).Alpha > 200); // the cork
    }

    [Fact]
    public void A_standing_plank_is_a_lying_plank_turned_not_squeezed()
    {
        using var lying = ArtBook.Render("plank", 240, 24);
        using var standing = ArtBook.Render("plank", 24, 240);

        // Turned a quarter counter-clockwise: lying (x, y) lands at standing (y, 239 - x).
        long diff = 0;
        for (var x = 0; x < 240; x++)
        {
            for (var y = 0; y < 24; y++)
            {
                var a = lying.GetPixel(x, y);
                var c = standing.GetPixel(y, 239 - x);
                diff += Looks.Distance(a, c) + Math.Abs(a.Alpha - c.Alpha);
            }
        }
        // The total is averaged over the 5760 pixels, which leaves room for small rounding
        // differences between the two orientations; a squeezed plank would put its grain
        // elsewhere.
        Assert.True(diff / (240.0 * 24) < 6, $"mean difference {diff / (240.0 * 24):F1}");
    }

    [Theory]
    [InlineData("ground", 400, 1600, 40)]
    [InlineData("hills", 400, 1600, 60)]
    [InlineData("water", 400, 1600, 60)]
    public void Long_strips_repeat_their_detail_instead_of_stretching_it(string key, int narrow, int wide, int h)
    {
        using var a = ArtBook.Render(key, narrow, h);
        using var b = ArtBook.Render(key, wide, h);

        // Detail per pixel of length is the same however long the strip is drawn.
        var perPixelA = Changes(a) / (float)narrow;
        var perPixelB = Changes(b) / (float)wide;
        Assert.True(perPixelA > 0, "no detail along the strip");
        // Stretched detail would give about the same number of steps over four times the length, a
        // ratio near 0.25, well under the lower bound.
        Assert.InRange(perPixelB / perPixelA, 0.8f, 1.25f);
    }

    [Fact]
    public void A_part_of_long_art_is_exactly_that_part_of_the_whole_painting()
    {
        using var whole = ArtBook.Render("ground", 1200, 60);
        using var part = ArtBook.Render("ground", 1200, 60, SKRectI.Create(700, 0, 300, 60));

        Assert.Equal((300, 60), (part.Width, part.Height));
        // Anti-aliased edges may round a little differently; anything shifted or rescaled differs everywhere.
        long diff = 0;
        var worst = 0;
        for (var y = 0; y < 60; y++)
        {
            for (var x = 0; x < 300; x++)
            {
                var d = Looks.Distance(whole.GetPixel(700 + x, y), part.GetPixel(x, y));
                diff += d;
                // Only reported in the failure message; the verdict rests on the mean.
                worst = Math.Max(worst, d);
            }
        }
        Assert.True(diff / (300.0 * 60) < 0.5, $"mean difference {diff / (300.0 * 60):F2}, worst {worst}");
    }

    [Fact]
    public void The_sky_fades_from_deep_blue_at_the_top_to_pale_at_the_horizon()
    {
        using var sky = ArtBook.Render("sky", 640, 240);

        var top = sky.GetPixel(40, 2);
        var bottom = sky.GetPixel(40, 237);
        Assert.True(Looks.SkyBlue(top), top.ToString());
        Assert.True(bottom.Red > top.Red + 60, $"{top} → {bottom}");
        // A clear pixel in the sky would let whatever lies behind it show through.
        Assert.All(Pixels(sky), p => Assert.Equal(255, p.Alpha));
    }

    /// <summary>Colour steps along every row: a measure of how much detail a strip has per length.</summary>
    private static int Changes(SKBitmap bitmap)
    {
        var n = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 1; x < bitmap.Width; x++)
            {
                var a = bitmap.GetPixel(x - 1, y);
                var b = bitmap.GetPixel(x, y);
                // The alpha difference is added so that a step between clear and painted counts
                // too; the threshold of 24 ignores smooth shading.
                if (Looks.Distance(a, b) + Math.Abs(a.Alpha - b.Alpha) > 24) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Yields lazily, row by row, so the bitmap must still be undisposed while the result is read,
    /// and each new enumeration reads it afresh.
    /// </summary>
    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++) yield return bitmap.GetPixel(x, y);
        }
    }

    [Theory]
    [InlineData(Glassfall.Scenery.Look.Forest)]
    [InlineData(Glassfall.Scenery.Look.Desert)]
    [InlineData(Glassfall.Scenery.Look.Snow)]
    public void A_cloud_lies_wholly_inside_its_picture_so_no_edge_is_cut_flat(Glassfall.Scenery.Look look)
    {
        using var cloud = ArtBook.Render(ArtBook.KeyFor(look, "cloud"), 200, 100);
        for (var x = 0; x < cloud.Width; x++)
        {
            // Alpha below 8 of 255 tolerates the last trace of a soft edge, while a cloud running
            // past the picture would leave solid pixels here.
            Assert.True(cloud.GetPixel(x, 0).Alpha < 8, $"{look}: the top edge is cut at x {x}");
            Assert.True(cloud.GetPixel(x, cloud.Height - 1).Alpha < 8, $"{look}: the bottom edge is cut at x {x}");
        }
        for (var y = 0; y < cloud.Height; y++)
        {
            Assert.True(cloud.GetPixel(0, y).Alpha < 8 && cloud.GetPixel(cloud.Width - 1, y).Alpha < 8, $"{look}: a side is cut at y {y}");
        }
    }
}
