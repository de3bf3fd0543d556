using Glassfall.Desktop.Art;
using Glassfall.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Textures drawn lazily per (key, pixel size). Sizes change when the window is resized or the camera zooms,
/// so old sizes are dropped, least recently used first, once the cache holds more than its texel budget.
/// Drawing art is slow next to drawing a frame, so only so much new art is drawn per frame; past that, a
/// size already drawn stands in until the next frame.
/// </summary>
public sealed class TextureCache<T> : IDisposable where T : class, IDisposable
{
    public const long TexelBudget = 48L * 1024 * 1024;
    public const long NewTexelsPerFrame = 12L * 1024 * 1024;

    private sealed class Entry(T texture, TextureRequest request)
    {
        public T Texture { get; } = texture;
        public long LastUsed { get; set; }
        public long Texels { get; } = (long)request.TextureWidth * request.TextureHeight;
    }

    private readonly Func<TextureRequest, T> _make;
    private readonly Dictionary<TextureRequest, Entry> _entries = new();
    private long _frame;
    private long _texels;
    private long _drawnThisFrame;

    /// <param name="make">Draws and uploads the texture a request asks for.</param>
    public TextureCache(Func<TextureRequest, T> make) => _make = make;

    public int Count => _entries.Count;

    public long Texels => _texels;

    /// <summary>How many times this frame a texture of another size stood in for one not drawn yet.</summary>
    public int StandInsThisFrame { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _drawnThisFrame = 0;
        StandInsThisFrame = 0;
    }

    public T Get(TextureRequest request)
    {
        if (_entries.TryGetValue(request, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        var texels = (long)request.TextureWidth * request.TextureHeight;
        if (_drawnThisFrame + texels > NewTexelsPerFrame)
        {
            var standIn = StandIn(request);
            if (standIn != null)
            {
                standIn.LastUsed = _frame;
                StandInsThisFrame++;
                return standIn.Texture;
            }
        }
        _drawnThisFrame += texels;
        entry = new Entry(_make(request), request) { LastUsed = _frame };
        _entries[request] = entry;
        _texels += entry.Texels;
        return entry.Texture;
    }

    /// <summary>Drops least recently used textures not used this frame until the cache is within budget.</summary>
    public void EndFrame()
    {
        if (_texels <= TexelBudget) return;
        foreach (var (request, entry) in _entries.Where(e => e.Value.LastUsed < _frame).OrderBy(e => e.Value.LastUsed).ToList())
        {
            if (_texels <= TexelBudget) break;
            _entries.Remove(request);
            _texels -= entry.Texels;
            entry.Texture.Dispose();
        }
    }

    private Entry? StandIn(TextureRequest request)
    {
        Entry? best = null;
        var bestGap = int.MaxValue;
        foreach (var (r, e) in _entries)
        {
            // A part of long art only stands in for itself; a text only for the same text at another size.
            if (r.Kind != request.Kind || r.Key != request.Key || r.PartWidth != 0 || request.PartWidth != 0) continue;
            if (request.Text is { } text && (r.Text is not { } other || other with { PixelSize = text.PixelSize, WrapWidth = text.WrapWidth } != text)) continue;
            var gap = Math.Abs(r.Width - request.Width) + Math.Abs(r.Height - request.Height);
            if (gap < bestGap)
            {
                best = e;
                bestGap = gap;
            }
        }
        return best;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Texture.Dispose();
        _entries.Clear();
        _texels = 0;
    }
}

/// <summary>Draws requested art and texts with SkiaSharp and uploads them to the GPU.</summary>
public static class GpuTextures
{
    public static Texture2D Make(GraphicsDevice device, TextureRequest request, TextRenderer text)
    {
        using var bitmap = request.Kind switch
        {
            TextureKind.Text => text.Render(request.Text ?? throw new ArgumentException("a text texture needs its text", nameof(request))),
            TextureKind.Art => ArtBook.Render(request.Key, request.Width, request.Height,
                SkiaSharp.SKRectI.Create(request.X, request.Y, request.TextureWidth, request.TextureHeight)),
            TextureKind.Disc => ArtBook.RenderDisc(request.Width),
            _ => ArtBook.RenderWhite(request.Width, request.Height),
        };
        var texture = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        // Skia's premultiplied RGBA is what the premultiplied alpha blend expects.
        texture.SetData(bitmap.GetPixelSpan().ToArray());
        return texture;
    }
}
