using System.Runtime.InteropServices;
using Glassfall.Engine.Net;
using SkiaSharp;

namespace Glassfall.Desktop.Gif;

/// <summary>
/// Decodes downloaded GIFs with SkiaSharp's codec. Nothing is trusted: the byte size, the canvas (as the header
/// gives it and as the codec sees it), every frame's rectangle, the frame count and the memory all the frames
/// will take are checked before a single pixel is decoded. Frames are then decoded in order, each on top of the
/// frame it builds on, straight into the frame's own pixel array, so no native bitmap is ever held.
/// </summary>
public sealed class SkiaGifDecoder : IGifDecoder
{
    public IGifFrameReader Open(byte[] bytes, GifLimits limits)
    {
        if (bytes.Length > limits.MaxBytes) throw new GifDecodeException($"The GIF is {bytes.Length} bytes; at most {limits.MaxBytes} are accepted.");
        if (!ReadHeader(bytes, out var headerWidth, out var headerHeight)) throw new GifDecodeException("The bytes are not a GIF.");
        CheckCanvas(headerWidth, headerHeight, limits);

        var data = SKData.CreateCopy(bytes);
        // The codec takes the stream over and frees it with itself.
        var stream = new SKMemoryStream(data);
        var codec = SKCodec.Create(stream, out var result);
        if (codec == null)
        {
            stream.Dispose();
            data.Dispose();
            throw new GifDecodeException($"The GIF cannot be opened ({result}).");
        }
        try
        {
            if (codec.EncodedFormat != SKEncodedImageFormat.Gif) throw new GifDecodeException("The bytes are not a GIF.");
            // The codec grows its canvas to hold a frame that sticks out, so its size need not be the header's.
            var info = codec.Info;
            CheckCanvas(info.Width, info.Height, limits);
            if (info.Width != headerWidth || info.Height != headerHeight)
                throw new GifDecodeException($"A frame lies outside the {headerWidth}×{headerHeight} canvas.");
            var count = codec.FrameCount;
            if (count <= 0) throw new GifDecodeException("The GIF has no frame.");
            if (count > limits.MaxFrames) throw new GifDecodeException($"The GIF has {count} frames; at most {limits.MaxFrames} are accepted.");
            var decoded = GifLimits.DecodedBytes(info.Width, info.Height, count);
            if (decoded > limits.MaxDecodedBytes)
                throw new GifDecodeException($"The GIF would take {decoded / (1024 * 1024)} MiB decoded; at most {limits.MaxDecodedBytes / (1024 * 1024)} MiB are accepted.");
            var frames = codec.FrameInfo;
            for (var i = 0; i < frames.Length; i++)
            {
                var r = frames[i].FrameRect;
                if (r.Left < 0 || r.Top < 0 || r.Right > headerWidth || r.Bottom > headerHeight || r.Width <= 0 || r.Height <= 0)
                    throw new GifDecodeException($"Frame {i + 1} ({r.Left},{r.Top} {r.Width}×{r.Height}) lies outside the {headerWidth}×{headerHeight} canvas.");
                if (frames[i].RequiredFrame >= i) throw new GifDecodeException($"Frame {i + 1} builds on a later frame.");
            }
            return new Reader(codec, data, frames, info.Width, info.Height);
        }
        catch
        {
            codec.Dispose();
            data.Dispose();
            throw;
        }
    }

    private static void CheckCanvas(int width, int height, GifLimits limits)
    {
        if (width <= 0 || height <= 0) throw new GifDecodeException($"The GIF's canvas is {width}×{height}.");
        if (width > limits.MaxWidth || height > limits.MaxHeight)
            throw new GifDecodeException($"The GIF is {width}×{height} pixels; at most {limits.MaxWidth}×{limits.MaxHeight} are accepted.");
    }

    /// <summary>The signature and the logical screen size of the file's first ten bytes.</summary>
    private static bool ReadHeader(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 10 || b[0] != 'G' || b[1] != 'I' || b[2] != 'F' || b[3] != '8' || (b[4] != '7' && b[4] != '9') || b[5] != 'a') return false;
        width = b[6] | (b[7] << 8);
        height = b[8] | (b[9] << 8);
        return true;
    }

    private sealed class Reader(SKCodec codec, SKData data, SKCodecFrameInfo[] frames, int width, int height) : IGifFrameReader
    {
        private readonly List<GifFrame> _decoded = new(frames.Length);
        private SKCodec? _codec = codec;
        private SKData? _data = data;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public int FrameCount => frames.Length;

        public int FramesRead => _decoded.Count;

        public string? Problem { get; private set; }

        public GifFrame? ReadNext()
        {
            if (_codec == null || _decoded.Count >= frames.Length)
            {
                Dispose();
                return null;
            }
            var index = _decoded.Count;
            var prior = frames[index].RequiredFrame;
            var pixels = new byte[Width * Height * 4];
            // The frame is drawn over the one it builds on; that one is already decoded, in its own array.
            if (prior >= 0) _decoded[prior].Pixels.CopyTo(pixels, 0);
            var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            SKCodecResult result;
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                result = _codec.GetPixels(info, pin.AddrOfPinnedObject(), Width * 4, new SKCodecOptions(index, prior));
            }
            finally
            {
                pin.Free();
            }
            if (result != SKCodecResult.Success)
            {
                Problem = $"Frame {index + 1} of {frames.Length} could not be decoded ({result}).";
                Dispose();
                return null;
            }
            var frame = new GifFrame(Width, Height, pixels, frames[index].Duration / 1000f);
            _decoded.Add(frame);
            if (_decoded.Count == frames.Length) Dispose();
            return frame;
        }

        public void Dispose()
        {
            _codec?.Dispose();
            _codec = null;
            _data?.Dispose();
            _data = null;
        }
    }
}
