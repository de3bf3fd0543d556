using Glassfall.Desktop.Art;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Textures drawn lazily per (key, pixel size). Sizes change when the window is resized or the camera zooms,
/// so old sizes are dropped, least recently used first, once the cache holds more than its texel budget.
/// Drawing art is slow next to drawing a frame, so only so much new art is drawn per frame; past that, a
/// size already drawn stands in until the next frame.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const long TexelBudget = 48L * 1024 * 1024;
    public const long NewTexelsPerFrame = 12L * 1024 * 1024;

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public long LastUsed { get; set; }
        public long Texels => (long)Texture.Width * Texture.Height;
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<TextureRequest, Entry> _entries = new();
    private long _frame;
    private long _texels;
    private long _drawnThisFrame;

    public TextureCache(GraphicsDevice device) => _device = device;

    public int Count => _entries.Count;

    public long Texels => _texels;

    public void BeginFrame()
    {
        _frame++;
        _drawnThisFrame = 0;
    }

    public Texture2D Get(TextureRequest request)
    {
        if (_entries.TryGetValue(request, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        var texels = (long)request.Width * request.Height;
        if (_drawnThisFrame + texels > NewTexelsPerFrame)
        {
            var standIn = StandIn(request);
            if (standIn != null)
            {
                standIn.LastUsed = _frame;
                return standIn.Texture;
            }
        }
        _drawnThisFrame += texels;
        entry = new Entry(Upload(request)) { LastUsed = _frame };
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
        foreach (var (r, e) in _entries)
        {
            if (r.Kind != request.Kind || r.Key != request.Key) continue;
            if (best == null || Math.Abs(e.Texture.Width - request.Width) < Math.Abs(best.Texture.Width - request.Width)) best = e;
        }
        return best;
    }

    private Texture2D Upload(TextureRequest request)
    {
        using var bitmap = request.Kind switch
        {
            TextureKind.Art => ArtBook.Render(request.Key, request.Width, request.Height),
            TextureKind.Disc => ArtBook.RenderDisc(request.Width),
            _ => ArtBook.RenderWhite(request.Width, request.Height),
        };
        var texture = new Texture2D(_device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        // Skia's premultiplied RGBA is what the premultiplied alpha blend expects.
        texture.SetData(bitmap.GetPixelSpan().ToArray());
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Texture.Dispose();
        _entries.Clear();
        _texels = 0;
    }
}
