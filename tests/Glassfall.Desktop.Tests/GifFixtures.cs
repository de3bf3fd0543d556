using Glassfall.ContentServer;

namespace Glassfall.Desktop.Tests;

/// <summary>GIFs made by code for the decoder's tests: good ones through <see cref="GifWriter"/>, broken and
/// hostile ones byte by byte.</summary>
internal static class GifFixtures
{
    public static readonly byte[] Palette = GifWriter.CubePalette();

    /// <summary>The colour of a palette entry as the decoder gives it (opaque, so premultiplying changes nothing).</summary>
    public static (byte R, byte G, byte B) Colour(int index) => (Palette[index * 3], Palette[index * 3 + 1], Palette[index * 3 + 2]);

    public static byte[] Fill(int w, int h, byte index) => Enumerable.Repeat(index, w * h).ToArray();

    /// <summary>A GIF of <paramref name="frames"/> full-canvas frames, each one colour, with these delays.</summary>
    public static byte[] Solid(int w, int h, int frames, int delayCs = 8) =>
        GifWriter.Write(w, h, Palette, Enumerable.Range(0, frames).Select(i => new GifFrameSpec(Fill(w, h, (byte)(i * 7 % 252)), w, h, DelayCentiseconds: delayCs)));

    /// <summary>Only a header (logical screen of the given size, no colour table) and one 1×1 image at the given
    /// place and size: about forty bytes that can ask for any canvas.</summary>
    public static byte[] Tiny(int screenW, int screenH, int left = 0, int top = 0, int frameW = 1, int frameH = 1)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        U16(b, screenW);
        U16(b, screenH);
        b.AddRange([0x80, 0, 0]); // a global table of two entries
        b.AddRange([0, 0, 0, 255, 255, 255]);
        b.Add(0x2C);
        U16(b, left);
        U16(b, top);
        U16(b, frameW);
        U16(b, frameH);
        b.Add(0);
        b.AddRange([0x02, 0x02, 0x44, 0x01, 0x00]); // LZW: clear, 0, end
        b.Add(0x3B);
        return b.ToArray();
    }

    /// <summary>A valid header and colour table and then the trailer: no image at all.</summary>
    public static byte[] NoFrames()
    {
        var full = Solid(4, 4, 1);
        var headerAndTable = 13 + 256 * 3;
        return [.. full.AsSpan(0, headerAndTable), 0x3B];
    }

    /// <summary>Many 1×1 frames on a small canvas.</summary>
    public static byte[] ManyFrames(int count) =>
        GifWriter.Write(8, 8, Palette, Enumerable.Range(0, count).Select(i => new GifFrameSpec([(byte)(i % 200)], 1, 1, i % 8, 0, 1)), loop: false);

    private static void U16(List<byte> b, int v)
    {
        b.Add((byte)v);
        b.Add((byte)(v >> 8));
    }
}
