/*
 * Encodes palette-indexed frames as an animated GIF in memory and supplies a fixed colour cube to
 * go with it. Write emits the header, the palette and an optional loop block, then for each frame
 * a control block, a rectangle and LZW data, and finally the trailer. The LZW coder turns indices
 * into codes of growing width, and a bit packer cuts those into length-prefixed blocks. The
 * palette's order and the nearest-colour formula must agree, so change them together.
 */
namespace Glassfall.ContentServer;

/// <summary>One frame for <see cref="GifWriter"/>: palette indices of a rectangle of the canvas.</summary>
public sealed record GifFrameSpec(byte[] Indices, int Width, int Height, int Left = 0, int Top = 0,
    int DelayCentiseconds = 8, int Disposal = 1, int TransparentIndex = -1);

/// <summary>
/// Writes animated GIF89a files with one 256-colour palette and LZW-compressed frames. The house adverts are
/// made with it, and the tests build their GIFs (good and broken ones) with it.
/// </summary>
public static class GifWriter
{
    public static byte[] Write(int canvasWidth, int canvasHeight, ReadOnlySpan<byte> paletteRgb, IEnumerable<GifFrameSpec> frames, bool loop = true)
    {
        if (paletteRgb.Length != 256 * 3) throw new ArgumentException("The palette has 256 RGB entries.", nameof(paletteRgb));
        using var s = new MemoryStream();
        s.Write("GIF89a"u8);
        WriteU16(s, canvasWidth);
        WriteU16(s, canvasHeight);
        s.WriteByte(0xF7); // global table of 256 entries, 8 bits per primary
        // Background colour index 0, then no pixel aspect ratio.
        s.WriteByte(0);
        s.WriteByte(0);
        s.Write(paletteRgb);
        if (loop)
        {
            // The application extension that makes viewers repeat the animation; its last three
            // zeros are a loop count of 0, meaning forever, and the end of the block.
            s.Write([0x21, 0xFF, 0x0B]);
            s.Write("NETSCAPE2.0"u8);
            s.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        }
        foreach (var f in frames)
        {
            // The image data does not carry its own length in pixels, so a wrong count would leave
            // the decoder short or over.
            if (f.Indices.Length != f.Width * f.Height) throw new ArgumentException("A frame holds width × height indices.");
            var transparent = f.TransparentIndex >= 0;
            // Disposal sits in bits 2 to 4 and the transparency flag in bit 0: disposal 1 with a
            // transparent index gives (1 << 2) | 1 = 5.
            s.Write([0x21, 0xF9, 0x04, (byte)(((f.Disposal & 7) << 2) | (transparent ? 1 : 0))]);
            WriteU16(s, f.DelayCentiseconds);
            s.WriteByte(transparent ? (byte)f.TransparentIndex : (byte)0);
            s.WriteByte(0);
            s.WriteByte(0x2C);
            WriteU16(s, f.Left);
            WriteU16(s, f.Top);
            WriteU16(s, f.Width);
            WriteU16(s, f.Height);
            // No local palette and no interlacing, so the rows run from top to bottom.
            s.WriteByte(0);
            WriteLzw(s, f.Indices);
        }
        s.WriteByte(0x3B);
        return s.ToArray();
    }

    /// <summary>A palette of our own: a 6×7×6 colour cube and four greys.</summary>
    public static byte[] CubePalette()
    {
        // 6 × 7 × 6 = 252 cube entries and 4 greys fill the 256 exactly. Blue changes fastest, so
        // an entry's index is r × 42 + g × 6 + b. CubeIndex rounds each channel to its nearest
        // step and uses the same sum: (102, 170, 255) gives steps 2, 4, 5 and index 113. Its
        // largest result is 251, so it never picks a grey.
        var p = new byte[256 * 3];
        var i = 0;
        for (var r = 0; r < 6; r++)
        for (var g = 0; g < 7; g++)
        for (var b = 0; b < 6; b++)
        {
            p[i++] = (byte)(r * 51);
            p[i++] = (byte)(g * 255 / 6);
            p[i++] = (byte)(b * 51);
        }
        foreach (var grey in new byte[] { 40, 90, 160, 220 })
        {
            p[i++] = grey;
            p[i++] = grey;
            p[i++] = grey;
        }
        return p;
    }

    /// <summary>The cube entry nearest to a colour.</summary>
    public static byte CubeIndex(byte r, byte g, byte b) =>
        (byte)((r * 5 + 127) / 255 * 42 + (g * 6 + 127) / 255 * 6 + (b * 5 + 127) / 255);

    /// <summary>
    /// Low byte first, as GIF requires: 320 is written as 0x40, 0x01. Bits above 16 are dropped.
    /// </summary>
    private static void WriteU16(Stream s, int v)
    {
        s.WriteByte((byte)v);
        s.WriteByte((byte)(v >> 8));
    }

    private static void WriteLzw(Stream s, byte[] indices)
    {
        const int minCodeSize = 8, clear = 256, end = 257, first = 258, maxCode = 4096;
        s.WriteByte(minCodeSize);
        var bits = new BlockBits(s);
        var table = new Dictionary<int, int>();
        var next = first;
        var size = minCodeSize + 1;
        bits.Write(clear, size);
        if (indices.Length > 0)
        {
            int prefix = indices[0];
            for (var i = 1; i < indices.Length; i++)
            {
                var k = indices[i];
                // A known string's code and the next index make one unique key, as an index always
                // fits in the low 8 bits.
                var key = (prefix << 8) | k;
                if (table.TryGetValue(key, out var code))
                {
                    prefix = code;
                    continue;
                }
                bits.Write(prefix, size);
                if (next < maxCode)
                {
                    table[key] = next++;
                    // The decoder adds each entry one code later than this side does, so the width
                    // grows only once next has passed the power of two: at 513, not 512, it goes
                    // from 9 to 10 bits.
                    if (next > 1 << size && size < 12) size++;
                }
                else
                {
                    // All 4096 codes are used, so the decoder is told to start afresh. Both sides
                    // go back to 9-bit codes, and the current index begins the next string.
                    bits.Write(clear, size);
                    table.Clear();
                    next = first;
                    size = minCodeSize + 1;
                }
                prefix = k;
            }
            // The loop writes a string only when the next index breaks it, so the last one is
            // still pending here.
            bits.Write(prefix, size);
        }
        bits.Write(end, size);
        bits.Flush();
        // An empty sub-block ends the image data, so it has to follow the flush.
        s.WriteByte(0);
    }

    /// <summary>Packs codes least significant bit first into sub-blocks of at most 255 bytes.</summary>
    private sealed class BlockBits(Stream s)
    {
        private readonly byte[] _block = new byte[255];
        private int _count;
        private int _acc;
        private int _bits;

        public void Write(int code, int size)
        {
            // At most 7 bits are left over and a code has at most 12, so 19 bits are in use and
            // the int cannot overflow.
            _acc |= code << _bits;
            _bits += size;
            while (_bits >= 8)
            {
                Put((byte)_acc);
                _acc >>= 8;
                _bits -= 8;
            }
        }

        public void Flush()
        {
            if (_bits > 0) Put((byte)_acc);
            _acc = 0;
            _bits = 0;
            // An empty block must not be written here, since a zero length would mean the end of
            // the data.
            if (_count > 0) Emit();
        }

        private void Put(byte b)
        {
            _block[_count++] = b;
            // The length is stored in one byte, so a block has to go out when it reaches 255.
            if (_count == 255) Emit();
        }

        private void Emit()
        {
            s.WriteByte((byte)_count);
            s.Write(_block, 0, _count);
            _count = 0;
        }
    }
}
