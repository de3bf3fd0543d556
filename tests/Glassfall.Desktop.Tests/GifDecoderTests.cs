/*
 * Tests the GIF decoder at two depths: `Decoder.Open`, which must turn bad input away with a
 * `GifDecodeException`, and `GifDecoding.DecodeAll`, which goes on to hand back the frames with
 * their pixels and delays. Most inputs are built in memory by `GifWriter` and `GifFixtures` from
 * one palette, so a test knows a pixel's colour from the index it wrote there. The limit tests
 * derive their numbers from the file or from `GifLimits`, and step just over a limit or land
 * exactly on it. The last test reads real adverts from the `www` folder beside the test binaries.
 */
using Glassfall.ContentServer;
using Glassfall.Desktop.Gif;
using Glassfall.Engine.Net;

namespace Glassfall.Desktop.Tests;

public class GifDecoderTests
{
    private static readonly SkiaGifDecoder Decoder = new();

    /// <summary>
    /// Reads rows from the top with four bytes a pixel and no padding: in a 6×4 frame, (5, 3)
    /// starts at (3 * 6 + 5) * 4 = 92, the last pixel of 96 bytes. An x past the width is not
    /// caught; it lands in the next row.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(GifFrame f, int x, int y)
    {
        var i = (y * f.Width + x) * 4;
        return (f.Pixels[i], f.Pixels[i + 1], f.Pixels[i + 2], f.Pixels[i + 3]);
    }

    /// <summary>
    /// Compares exactly, with no tolerance, and demands full opacity, so it suits only pixels that
    /// some frame has painted.
    /// </summary>
    private static void AssertColour(int index, GifFrame f, int x, int y)
    {
        var (r, g, b) = GifFixtures.Colour(index);
        Assert.Equal((r, g, b, (byte)255), Pixel(f, x, y));
    }

    [Fact]
    public void Frames_come_in_file_order_with_their_colours_and_delays_and_a_zero_delay_stays_zero()
    {
        const int w = 6, h = 4;
        var bytes = GifWriter.Write(w, h, GifFixtures.Palette,
        [
            new GifFrameSpec(GifFixtures.Fill(w, h, 10), w, h, DelayCentiseconds: 0),
            new GifFrameSpec(GifFixtures.Fill(w, h, 100), w, h, DelayCentiseconds: 25),
            new GifFrameSpec(GifFixtures.Fill(w, h, 200), w, h, DelayCentiseconds: 7),
        ]);

        var gif = GifDecoding.DecodeAll(Decoder, bytes, GifLimits.Default);

        Assert.Equal(3, gif.Frames.Count);
        // No tolerance here: hundredths become seconds as the nearest float, 25 giving 0.25 and 7
        // giving 0.07, and 0 is passed on without a minimum.
        Assert.Equal([0f, 0.25f, 0.07f], gif.Frames.Select(f => f.Seconds));
        AssertColour(10, gif.Frames[0], 5, 3);
        AssertColour(100, gif.Frames[1], 0, 0);
        AssertColour(200, gif.Frames[2], 3, 2);
        Assert.Equal(GifLimits.DecodedBytes(w, h, 3), gif.PixelBytes);
    }

    [Fact]
    public void A_partial_frame_is_drawn_over_the_frame_it_builds_on_and_restore_previous_takes_its_rectangle_away()
    {
        // Frame 1 fills the canvas; frame 2 paints a 2×2 patch and asks to be undone after it; frame 3 paints
        // another patch elsewhere, so it must show frame 1 plus its own patch only.
        const int w = 8, h = 8;
        var bytes = GifWriter.Write(w, h, GifFixtures.Palette,
        [
            new GifFrameSpec(GifFixtures.Fill(w, h, 30), w, h),
            new GifFrameSpec(GifFixtures.Fill(2, 2, 90), 2, 2, Left: 1, Top: 1, Disposal: 3),
            new GifFrameSpec(GifFixtures.Fill(2, 2, 150), 2, 2, Left: 5, Top: 5),
        ]);

        var gif = GifDecoding.DecodeAll(Decoder, bytes, GifLimits.Default);

        // The patch covers 1 to 2 on both axes, so (4, 4) can only show 30 if each frame comes
        // back as the whole canvas with earlier frames under it. In the third frame (1, 1) must be
        // 30 again, and (6, 6) is the far corner of the patch at 5 to 6.
        AssertColour(90, gif.Frames[1], 1, 1);
        AssertColour(30, gif.Frames[1], 4, 4);
        AssertColour(30, gif.Frames[2], 1, 1);
        AssertColour(150, gif.Frames[2], 6, 6);
        AssertColour(30, gif.Frames[2], 0, 7);
    }

    [Fact]
    public void The_writer_round_trips_an_image_long_enough_to_fill_and_reset_the_code_table()
    {
        // Noise needs a new code for almost every pixel: 200×150 overflows the 4096 codes several times.
        const int w = 200, h = 150;
        // A fixed seed gives the same noise on every run, so a failure can be repeated. It must
        // not be zero: the shifts and xors below would then yield zero for ever, and the image
        // would be one flat colour.
        var seed = 12345u;
        var indices = new byte[w * h];
        for (var i = 0; i < indices.Length; i++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            indices[i] = (byte)(seed % 256);
        }
        var bytes = GifWriter.Write(w, h, GifFixtures.Palette, [new GifFrameSpec(indices, w, h)]);

        var frame = Assert.Single(GifDecoding.DecodeAll(Decoder, bytes, GifLimits.Default).Frames);

        // Checks 811 of the 30,000 pixels. As 37 shares no factor with the width of 200, the
        // samples wander over all columns instead of staying in a few. The last sample is pixel
        // 29,970, so the very last pixel gets its own check below.
        for (var i = 0; i < indices.Length; i += 37) AssertColour(indices[i], frame, i % w, i / w);
        AssertColour(indices[^1], frame, w - 1, h - 1);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file, and a piece of text the refusal
    /// must contain. The second row declares a 10×10 screen, so its expected size shows that the
    /// check must look at the frames too. In the third, a 16-wide frame at 10 reaches 26 on a
    /// canvas of 16.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "40 bytes asking for 6727×65351", GifFixtures.Tiny(6727, 65351), "6727×65351" },
        { "a small header whose frame grows the canvas to 6727×65351", GifFixtures.Tiny(10, 10, frameW: 6727, frameH: 65351), "6727×65351" },
        { "a frame that sticks out of the canvas", GifFixtures.Tiny(16, 16, left: 10, top: 10, frameW: 16, frameH: 16), "outside" },
        { "a zero-sized canvas", GifFixtures.Tiny(0, 0), "0×0" },
        { "no frame at all", GifFixtures.NoFrames(), "no frame" },
        { "more frames than accepted", GifFixtures.ManyFrames(2000), "2000 frames" },
        { "not a GIF", "\x89PNG\r\n\x1a\n0000000000000000"u8.ToArray(), "not a GIF" },
        { "nothing", [], "not a GIF" },
        { "only the signature", "GIF89a"u8.ToArray(), "not a GIF" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Hostile_files_are_refused_with_a_reason_before_any_pixel_is_decoded(string what, byte[] bytes, string reason)
    {
        // `Open` itself has to throw: no reader is returned, so no frame can have been asked for.
        var e = Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default));
        Assert.True(e.Message.Contains(reason, StringComparison.OrdinalIgnoreCase), $"{what}: {e.Message}");
    }

    [Fact]
    public void The_byte_the_pixel_and_the_memory_limits_each_refuse_what_is_just_over_them()
    {
        var bytes = GifFixtures.Solid(64, 32, 4);

        // Each call tightens one limit by a single step and leaves the others at their defaults,
        // so the text in the message shows which limit refused. For memory, four frames of 64×32
        // at four bytes a pixel need 32,768 bytes, and the limit is 32,767.
        Assert.Contains("bytes", Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default with { MaxBytes = bytes.Length - 1 })).Message);
        Assert.Contains("64×32", Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default with { MaxWidth = 63 })).Message);
        Assert.Contains("64×32", Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default with { MaxHeight = 31 })).Message);
        Assert.Contains("4 frames", Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default with { MaxFrames = 3 })).Message);
        Assert.Contains("MiB", Assert.Throws<GifDecodeException>(() => Decoder.Open(bytes, GifLimits.Default with { MaxDecodedBytes = 64 * 32 * 4 * 4 - 1 })).Message);

        // Exactly at every limit it opens.
        var exact = new GifLimits(bytes.Length, 64, 32, 4, 64 * 32 * 4 * 4);
        Assert.Equal(4, GifDecoding.DecodeAll(Decoder, bytes, exact).Frames.Count);
    }

    [Fact]
    public void A_file_cut_off_keeps_the_frames_before_the_cut_and_one_cut_in_its_first_frame_is_refused()
    {
        var whole = GifFixtures.Solid(40, 30, 5);
        // The division relies on the five frames taking equally many bytes, as they share one size
        // and are one colour each. Frames of differing content would put the cuts below in the
        // wrong places.
        var oneFrame = (whole.Length - 13 - 768 - 19 - 1) / 5; // header, table, loop block and trailer aside

        // Cut in the middle of the fourth frame's data.
        var cutLate = whole[..(13 + 768 + 19 + oneFrame * 3 + oneFrame / 2)];
        using (var reader = Decoder.Open(cutLate, GifLimits.Default))
        {
            // `ReadNext` gives null at the damage as it does at the end of a file, so `Problem` is
            // what tells the two apart. The third frame was filled with index 2 * 7 = 14, and its
            // last pixel shows that it arrived whole.
            var frames = new List<GifFrame>();
            while (reader.ReadNext() is { } f) frames.Add(f);
            Assert.Equal(3, frames.Count);
            Assert.NotNull(reader.Problem);
            AssertColour(14, frames[2], 39, 29);
        }

        var cutEarly = whole[..(13 + 768 + 19 + oneFrame / 2)];
        Assert.Throws<GifDecodeException>(() => GifDecoding.DecodeAll(Decoder, cutEarly, GifLimits.Default));
    }

    [Fact]
    public void Refusing_a_huge_canvas_allocates_next_to_nothing()
    {
        var hostile = GifFixtures.Tiny(10, 10, frameW: 6727, frameH: 65351);
        // The first refusal is a warm-up: one-time costs such as static initialisation fall here
        // and stay out of the measurement.
        Assert.Throws<GifDecodeException>(() => Decoder.Open(hostile, GifLimits.Default));

        // Counts managed allocations of this thread alone, so tests running beside this one do not
        // disturb it. The canvas asked for would take about 1.76 GB at four bytes a pixel, against
        // the 64 KiB allowed below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<GifDecodeException>(() => Decoder.Open(hostile, GifLimits.Default));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated while refusing");
    }

    [Fact]
    public void The_largest_accepted_gif_decodes_to_exactly_the_memory_budget()
    {
        var limits = GifLimits.Default;
        // The number of largest-size frames that fit the budget. The division drops any remainder,
        // so the exact match at the end holds only while the default budget is a whole multiple of
        // one such frame; keep that in mind when changing the defaults.
        var frames = (int)(limits.MaxDecodedBytes / GifLimits.DecodedBytes(limits.MaxWidth, limits.MaxHeight, 1));
        var bytes = GifFixtures.Solid(limits.MaxWidth, limits.MaxHeight, frames);

        var gif = GifDecoding.DecodeAll(Decoder, bytes, limits);

        Assert.Equal(frames, gif.Frames.Count);
        Assert.Equal(limits.MaxDecodedBytes, gif.PixelBytes);
    }

    [Theory]
    [InlineData("try30.gif", 320, 180)]
    [InlineData("stars.gif", 320, 180)]
    [InlineData("interstitial.gif", 480, 270)]
    public void The_committed_house_adverts_decode_within_the_limits_and_move(string name, int w, int h)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "www", "promo", "gifs", name));

        var gif = GifDecoding.DecodeAll(Decoder, bytes, GifLimits.Default);

        Assert.Equal((w, h), (gif.Width, gif.Height));
        Assert.Equal(HouseAdverts.Frames, gif.Frames.Count);
        Assert.All(gif.Frames, f => Assert.Equal(HouseAdverts.DelayCentiseconds / 100f, f.Seconds));
        // Compares the pixels of the first frame with those half-way through, so a file that
        // repeats one still picture fails.
        Assert.NotEqual(gif.Frames[0].Pixels, gif.Frames[HouseAdverts.Frames / 2].Pixels);
    }
}
