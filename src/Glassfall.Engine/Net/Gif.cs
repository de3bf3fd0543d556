namespace Glassfall.Engine.Net;

/// <summary>How much of a downloaded GIF the game accepts. Everything is checked before any pixel is decoded.</summary>
public sealed record GifLimits(int MaxBytes, int MaxWidth, int MaxHeight, int MaxFrames, long MaxDecodedBytes)
{
    /// <summary>Our adverts are a few hundred pixels wide and a few dozen frames long; this leaves room for
    /// larger ones and keeps one decoded advert within 64 MiB.</summary>
    public static readonly GifLimits Default = new(
        MaxBytes: 4 * 1024 * 1024,
        MaxWidth: 1024,
        MaxHeight: 1024,
        MaxFrames: 300,
        MaxDecodedBytes: 64L * 1024 * 1024);

    /// <summary>Bytes that <paramref name="frames"/> whole canvases of this size take once decoded.</summary>
    public static long DecodedBytes(int width, int height, int frames) => (long)width * height * 4 * frames;
}

/// <summary>One frame of a GIF as it appears on the canvas: premultiplied RGBA, row after row, with how long
/// it stays.</summary>
public sealed class GifFrame(int width, int height, byte[] pixels, float seconds)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Width × height × 4 bytes.</summary>
    public byte[] Pixels { get; } = pixels;

    /// <summary>Display time in seconds, as the file gives it (0 stays 0).</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>A decoded GIF: its frames in the order of the file.</summary>
public sealed class DecodedGif(IReadOnlyList<GifFrame> frames)
{
    public IReadOnlyList<GifFrame> Frames { get; } = frames.Count > 0 ? frames : throw new ArgumentException("A GIF has at least one frame.");

    public int Width => Frames[0].Width;

    public int Height => Frames[0].Height;

    public long PixelBytes => Frames.Sum(f => (long)f.Pixels.Length);
}

/// <summary>The bytes are not a GIF the game will show; the message says why.</summary>
public sealed class GifDecodeException(string message) : Exception(message);

/// <summary>Turns GIF bytes into frames, one at a time. The host decodes; the engine only says what it wants.</summary>
public interface IGifDecoder
{
    /// <summary>Checks the bytes against <paramref name="limits"/> and opens them for decoding; throws
    /// <see cref="GifDecodeException"/> when they are refused.</summary>
    IGifFrameReader Open(byte[] bytes, GifLimits limits);
}

/// <summary>Frames of one opened GIF, in order. Dispose it as soon as it is no longer read.</summary>
public interface IGifFrameReader : IDisposable
{
    int Width { get; }

    int Height { get; }

    int FrameCount { get; }

    /// <summary>Frames handed out so far.</summary>
    int FramesRead { get; }

    /// <summary>Decodes the next frame; null when there is none left or the rest cannot be decoded
    /// (<see cref="Problem"/> then says why).</summary>
    GifFrame? ReadNext();

    /// <summary>Why decoding stopped before the last frame; null while all is well.</summary>
    string? Problem { get; }
}

/// <summary>The decoder of a host that has none: every GIF is refused.</summary>
public sealed class NoGifDecoder : IGifDecoder
{
    public IGifFrameReader Open(byte[] bytes, GifLimits limits) => throw new GifDecodeException("This host decodes no GIFs.");
}

public static class GifDecoding
{
    /// <summary>Decodes every frame at once. Frames after one that fails are lost; a GIF with no frame that
    /// decoded is refused.</summary>
    public static DecodedGif DecodeAll(IGifDecoder decoder, byte[] bytes, GifLimits limits)
    {
        using var reader = decoder.Open(bytes, limits);
        var frames = new List<GifFrame>(reader.FrameCount);
        while (reader.ReadNext() is { } frame) frames.Add(frame);
        if (frames.Count == 0) throw new GifDecodeException(reader.Problem ?? "No frame could be decoded.");
        return new DecodedGif(frames);
    }
}
