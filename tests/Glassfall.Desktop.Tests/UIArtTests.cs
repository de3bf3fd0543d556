/*
 * Renders the UI pictures through ArtBook and judges them by their pixels. Each test asks for a
 * key at a size, samples points or counts pixels, and often matches them against small colour
 * predicates such as Cream, Green and Gold, whose thresholds leave room for shading. Keys lists
 * pictures with a size for the checks common to them, while Icons lists the symbols compared with
 * one another. Bitmaps are disposed by the test that rendered them, and no test depends on
 * another.
 */
using Glassfall.Desktop.Art;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

public class UIArtTests
{
    /// <summary>
    /// The order matters to the pairwise comparison, which uses a picture's index to find its name
    /// here.
    /// </summary>
    public static readonly string[] Icons =
    [
        "icon_pause", "icon_replay", "icon_next", "icon_menu", "icon_sound", "icon_mute", "icon_video",
        "icon_star", "icon_share", "icon_crown", "icon_exit", "icon_back", "icon_lock", "icon_tick", "icon_close", "icon_copy", "icon_link",
        "icon_home", "icon_prev", "icon_play", "icon_forward",
    ];

    /// <summary>
    /// Key, width and height per case; the sizes set the proportions that are compared with
    /// ArtBook.Aspect, so a changed size must keep them.
    /// </summary>
    public static TheoryData<string, int, int> Keys => new()
    {
        { "panel", 640, 480 }, { "panel_dark", 320, 180 }, { "button", 96, 96 }, { "button_wide", 300, 100 }, { "star", 100, 100 },
        { "star_empty", 100, 100 }, { "ribbon", 480, 120 }, { "icon_pause", 80, 80 }, { "icon_replay", 80, 80 }, { "icon_next", 80, 80 },
        { "icon_menu", 80, 80 }, { "icon_sound", 80, 80 }, { "icon_mute", 80, 80 }, { "icon_video", 80, 80 },
        { "icon_star", 80, 80 }, { "icon_share", 80, 80 }, { "icon_crown", 80, 80 }, { "icon_exit", 80, 80 }, { "icon_back", 80, 80 },
        { "icon_lock", 80, 80 }, { "icon_tick", 80, 80 }, { "icon_close", 80, 80 }, { "icon_copy", 80, 80 }, { "icon_link", 80, 80 },
        { "world_forest", 270, 230 }, { "world_desert", 270, 230 }, { "world_snow", 270, 230 },
        { "level_tile", 132, 132 }, { "level_tile_locked", 132, 132 }, { "icon_home", 80, 80 },
        { "icon_prev", 80, 80 }, { "page_dot", 22, 22 }, { "page_dot_on", 32, 32 }, { "icon_play", 80, 80 }, { "icon_forward", 80, 80 },
    };

    [Theory]
    [InlineData("world_forest", "green")]
    [InlineData("world_desert", "sand")]
    [InlineData("world_snow", "snow")]
    public void Each_world_picture_is_mostly_its_own_ground(string key, string ground)
    {
        using var picture = ArtBook.Render(key, 270, 230);
        // The lowest fifth of the picture, inside the frame, is the world's ground.
        var pixels = new List<SKColor>();
        // Eight rows of 39 points give 312 samples, of which at least 219 must look like ground.
        for (var y = 190; y < 222; y += 4)
        {
            for (var x = 20; x < 250; x += 6) pixels.Add(picture.GetPixel(x, y));
        }
        // Anything but "green" or "sand" falls to the snow test, so a new ground name needs its
        // own arm.
        Func<SKColor, bool> isGround = ground switch
        {
            "green" => Green,
            "sand" => c => c.Red > 200 && c.Green > 150 && c.Blue < 170 && c.Red > c.Blue + 60,
            _ => c => c.Red > 190 && c.Green > 210 && c.Blue > 230,
        };
        Assert.True(pixels.Count(isGround) > pixels.Count * 0.7, $"{key}: {pixels.Count(isGround)} of {pixels.Count} ground pixels");
        Assert.Equal(0, picture.GetPixel(1, 1).Alpha);
    }

    /// <summary>
    /// Blue above 160 but below red lets warm off-white in and keeps pure white out.
    /// </summary>
    private static bool Cream(SKColor c) => c.Alpha > 200 && c.Red > 230 && c.Green > 210 && c.Blue > 160 && c.Blue < c.Red;

    /// <summary>
    /// Byte channels are widened to int before the 40 is added, so the comparison cannot wrap
    /// round.
    /// </summary>
    private static bool Green(SKColor c) => c.Alpha > 200 && c.Green > c.Red + 40 && c.Green > c.Blue + 40;

    /// <summary>
    /// Blue under 110 separates gold from cream, which needs more than 160.
    /// </summary>
    private static bool Gold(SKColor c) => c.Alpha > 200 && c.Red > 200 && c.Green > 130 && c.Blue < 110;

    /// <summary>
    /// Alpha is not looked at, so a transparent black pixel also counts; a caller that needs paint
    /// checks alpha itself.
    /// </summary>
    private static bool Grey(SKColor c) => Math.Abs(c.Red - c.Green) < 20 && Math.Abs(c.Green - c.Blue) < 20;

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_ui_key_is_drawn_the_same_every_time_and_covers_its_shape(string key, int w, int h)
    {
        Assert.True(ArtBook.Has(key));
        using var a = ArtBook.Render(key, w, h);
        using var b = ArtBook.Render(key, w, h);

        // Compared byte for byte, so any randomness in the drawing must repeat from one render to
        // the next.
        Assert.Equal(a.GetPixelSpan().ToArray(), b.GetPixelSpan().ToArray());
        var covered = a.Pixels.Count(p => p.Alpha > 100) / (double)(w * h);
        // An 80×80 icon needs more than 512 of its 6400 pixels covered; keys without the icon
        // prefix need over 30%.
        Assert.True(covered > (key.StartsWith("icon_") ? 0.08 : 0.3), $"{key} covers {covered:P0}");
        Assert.DoesNotContain(a.Pixels, p => p is { Red: 255, Green: 0, Blue: 255 });
        // A key without an aspect skips this; otherwise two decimals must agree, as 1.17 for
        // 270×230.
        if (ArtBook.Aspect(key) is { } aspect) Assert.Equal(w / (float)h, aspect, 2);
    }

    [Theory]
    [InlineData(600, 300)]
    [InlineData(300, 600)]
    [InlineData(300, 300)]
    public void The_panel_is_a_cream_board_in_a_wooden_frame_with_round_corners_at_any_proportions(int w, int h)
    {
        using var panel = ArtBook.Render("panel", w, h);

        Assert.Equal(0, panel.GetPixel(1, 1).Alpha);
        Assert.Equal(0, panel.GetPixel(w - 2, h - 2).Alpha);
        Assert.True(Cream(panel.GetPixel(w / 2, h / 2)), panel.GetPixel(w / 2, h / 2).ToString());
        // The frame is sampled 8 pixels in from the top and from the left at each size, so it may
        // not thin out there when one side is shorter.
        Assert.True(Looks.WoodBrown(panel.GetPixel(w / 2, 8)), panel.GetPixel(w / 2, 8).ToString());
        Assert.True(Looks.WoodBrown(panel.GetPixel(8, h / 2)), panel.GetPixel(8, h / 2).ToString());

        // The corner is the same circle whatever the proportions: drawn for the size, never stretched.
        using var square = ArtBook.Render("panel", 300, 300);
        for (var y = 0; y < 20; y++)
        {
            // In each of the top 20 rows the paint must start at the same column; a stretched
            // corner would shift it.
            Assert.Equal(FirstOpaque(square, y), FirstOpaque(panel, y));
        }
    }

    /// <summary>
    /// Finds the first column where a row passes half coverage, or gives -1 for a row without one,
    /// so two blank rows compare equal.
    /// </summary>
    private static int FirstOpaque(SKBitmap b, int y)
    {
        for (var x = 0; x < b.Width; x++)
        {
            if (b.GetPixel(x, y).Alpha > 128) return x;
        }
        return -1;
    }

    [Fact]
    public void The_dark_backdrop_dims_what_is_behind_it_without_hiding_it()
    {
        using var dark = ArtBook.Render("panel_dark", 320, 180);

        Assert.All(dark.Pixels, p =>
        {
            Assert.InRange(p.Alpha, 100, 220);
            Assert.True(p.Red < 60 && p.Green < 60 && p.Blue < 60, p.ToString());
        });
    }

    [Fact]
    public void Buttons_are_glossy_green_round_or_pill_shaped()
    {
        using var round = ArtBook.Render("button", 100, 100);
        using var wide = ArtBook.Render("button_wide", 300, 100);

        Assert.True(Green(round.GetPixel(50, 55)), round.GetPixel(50, 55).ToString());
        Assert.True(Green(wide.GetPixel(150, 55)), wide.GetPixel(150, 55).ToString());
        // At 100×100 these samples lie about 66 pixels from the centre, outside a circle of radius
        // 50.
        foreach (var (x, y) in new[] { (3, 3), (96, 3), (3, 96), (96, 96) }) Assert.Equal(0, round.GetPixel(x, y).Alpha);
        Assert.Equal(0, wide.GetPixel(3, 3).Alpha);
        Assert.True(wide.GetPixel(20, 45).Alpha > 200, "the pill reaches its ends");
        // The gloss: the upper half is lighter than the lower.
        Assert.True(round.GetPixel(50, 30).Green > round.GetPixel(50, 75).Green + 30, $"{round.GetPixel(50, 30)} over {round.GetPixel(50, 75)}");
    }

    [Fact]
    public void A_won_star_is_gold_and_an_empty_one_grey_both_five_pointed()
    {
        using var star = ArtBook.Render("star", 100, 100);
        using var empty = ArtBook.Render("star_empty", 100, 100);

        Assert.True(Gold(star.GetPixel(55, 60)), star.GetPixel(55, 60).ToString());
        // Grey alone would pass a clear pixel, hence the added alpha limit.
        Assert.True(Grey(empty.GetPixel(50, 60)) && empty.GetPixel(50, 60).Alpha > 60, empty.GetPixel(50, 60).ToString());
        foreach (var s in new[] { star, empty })
        {
            Assert.True(s.GetPixel(50, 10).Alpha > 150, "the top point");
            Assert.True(s.GetPixel(8, 42).Alpha > 150, "the left point");
            // Between the two lower points, and between the top and side points, is open.
            Assert.Equal(0, s.GetPixel(50, 92).Alpha);
            Assert.Equal(0, s.GetPixel(20, 15).Alpha);
        }
    }

    [Fact]
    public void Icons_are_cream_symbols_outlined_in_dark_and_each_its_own()
    {
        var pictures = new List<byte[]>();
        foreach (var key in Icons)
        {
            using var icon = ArtBook.Render(key, 80, 80);
            var pixels = icon.Pixels;
            Assert.True(pixels.Count(Cream) > 150, $"{key} has {pixels.Count(Cream)} cream pixels");
            // Dark is judged by red alone, which is enough to tell it from cream, whose red is
            // above 230.
            Assert.True(pixels.Count(p => p.Alpha > 200 && p.Red < 100) > 150, $"{key} has no dark outline");
            Assert.Equal(0, icon.GetPixel(1, 1).Alpha);
            // The bytes are copied out because the bitmap is disposed at the end of this pass.
            pictures.Add(icon.GetPixelSpan().ToArray());
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no picture with itself: 21 icons make
            // 210 pairs.
            for (var j = i + 1; j < pictures.Count; j++) Assert.False(pictures[i].SequenceEqual(pictures[j]), $"{Icons[i]} looks like {Icons[j]}");
        }
    }

    [Fact]
    public void The_grid_tiles_are_green_when_open_and_grey_brown_when_locked_and_the_page_dots_tell_the_page()
    {
        using var open = ArtBook.Render("level_tile", 132, 132);
        using var locked = ArtBook.Render("level_tile_locked", 132, 132);
        Assert.True(Green(open.GetPixel(66, 80)), open.GetPixel(66, 80).ToString());
        var grey = locked.GetPixel(66, 80);
        // Red above 90 also rejects a clear pixel, which would otherwise pass as neither green nor
        // far from grey.
        Assert.True(!Green(grey) && Math.Abs(grey.Red - grey.Green) < 30 && grey.Red is > 90 and < 200, grey.ToString());
        // Round corners, and the rim of depth below the face.
        Assert.Equal(0, open.GetPixel(2, 2).Alpha);
        Assert.True(open.GetPixel(66, 126).Alpha > 200);

        // Both dots are drawn at 32 pixels so that one sample point is the middle of each.
        using var dot = ArtBook.Render("page_dot", 32, 32);
        using var on = ArtBook.Render("page_dot_on", 32, 32);
        Assert.True(Gold(on.GetPixel(16, 16)), on.GetPixel(16, 16).ToString());
        Assert.False(Gold(dot.GetPixel(16, 16)), dot.GetPixel(16, 16).ToString());
        Assert.Equal(0, dot.GetPixel(1, 1).Alpha);
    }

    [Fact]
    public void The_previous_page_icon_is_the_next_page_one_mirrored()
    {
        using var next = ArtBook.Render("icon_forward", 80, 80);
        using var prev = ArtBook.Render("icon_prev", 80, 80);

        for (var y = 0; y < 80; y += 3)
        {
            // Column x faces 79 - x, so 0 is set against 79; taking every third pixel gives 729
            // comparisons.
            for (var x = 0; x < 80; x += 3)
            {
                // Edges are smoothed on whole pixels, so a mirrored edge differs a little.
                var (a, b) = (next.GetPixel(x, y), prev.GetPixel(79 - x, y));
                Assert.True(Looks.Distance(a, b) + Math.Abs(a.Alpha - b.Alpha) < 60, $"({x}, {y}): {a} against {b}");
            }
        }
    }

    [Theory]
    [InlineData("icon_play")]
    [InlineData("icon_forward")]
    public void Play_and_the_next_page_arrow_point_right_with_no_bar_at_their_tip(string key)
    {
        using var icon = ArtBook.Render(key, 80, 80);

        // Cream on the left of the middle line, where the shape starts, and more cream left of centre than right:
        // an arrow pointing right thins towards its tip.
        var left = 0;
        var right = 0;
        for (var y = 0; y < 80; y++)
        {
            for (var x = 0; x < 80; x++)
            {
                if (!Cream(icon.GetPixel(x, y))) continue;
                // Columns 0 to 39 and 40 to 79 are equal halves, so the two counts can be compared
                // directly.
                if (x < 40) left++;
                else right++;
            }
        }
        Assert.True(left > right, $"{key}: {left} cream pixels left of centre, {right} right");
        // Beyond the tip there is no cream: the "skip to the end" bar of icon_next is not there.
        for (var y = 20; y < 60; y++)
        {
            for (var x = 66; x < 80; x++) Assert.False(Cream(icon.GetPixel(x, y)), $"{key}: cream at ({x}, {y})");
        }
        using var skip = ArtBook.Render("icon_next", 80, 80);
        // Range takes a start and a count: rows 20 to 59, columns 52 to 65. One cream pixel there
        // is enough.
        Assert.Contains(Enumerable.Range(20, 40), y => Enumerable.Range(52, 14).Any(x => Cream(skip.GetPixel(x, y))));
    }

    [Fact]
    public void The_ribbon_is_a_red_band_with_tails_below_its_ends()
    {
        using var ribbon = ArtBook.Render("ribbon", 480, 120);

        var middle = ribbon.GetPixel(240, 50);
        Assert.True(middle.Red > 170 && middle.Green < 90 && middle.Blue < 90, middle.ToString());
        Assert.True(ribbon.GetPixel(20, 42).Alpha > 200, "no tail on the left");
        Assert.True(ribbon.GetPixel(460, 42).Alpha > 200, "no tail on the right");
        // The tail is painted at y 42 but the same column is open at y 5, so it starts below the
        // picture's top.
        Assert.Equal(0, ribbon.GetPixel(20, 5).Alpha);
        // The tails end in a notch.
        Assert.Equal(0, ribbon.GetPixel(12, 75).Alpha);
    }
}
