using Glassfall.Desktop.Art;
using Glassfall.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Textures drawn lazily per (key, pixel size). Sizes change when the window is resized or the camera zooms,
/// so old sizes are dropped, least recently used first, once the cache holds more than its texel budget.
/// Drawing art is slow next to drawing a frame, so only so much new art is drawn per frame; past that, a
/// size already drawn stands in until the next frame.
/// <para>Large art (a sky, the hills, a full-screen veil) costs tens of milliseconds to paint, and a scene shown for
/// the first time asks for all of it in one frame. With a background painter such art is painted off the main
/// thread: meanwhile another size of it stands in, or, the first time, a copy painted at a quarter of the size
/// (a sixteenth of the work), and the finished texture is uploaded at the start of a later frame, a few a
/// frame.</para>
/// </summary>
public sealed class TextureCache<T> : IDisposable where T : class, IDisposable
{
    public const long TexelBudget = 48L * 1024 * 1024;
    public const long NewTexelsPerFrame = 12L * 1024 * 1024;

    /// <summary>Art of at least this many texels is painted in the background when a painter is given.</summary>
    public const long BackgroundTexels = 64L * 1024;

    /// <summary>How many texels of finished background art are uploaded in one frame (at least one texture).</summary>
    public const long UploadTexelsPerFrame = 1L * 1024 * 1024;

    /// <summary>How many pieces of art are painted in the background at once; past that, art is painted as before.</summary>
    public const int MaxInFlight = 32;

    /// <summary>Each side of the first-time stand-in, against the art's own.</summary>
    public const int PreviewDivisor = 4;

    private sealed class Entry(T texture, TextureRequest request)
    {
        public T Texture { get; } = texture;
        public long LastUsed { get; set; }
        public long Texels { get; } = (long)request.TextureWidth * request.TextureHeight;
    }

    private readonly Func<TextureRequest, T> _make;
    private readonly BackgroundArt<T>? _background;
    private readonly Dictionary<TextureRequest, Entry> _entries = new();
    private readonly HashSet<TextureRequest> _inFlight = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(TextureRequest Request, object? Painted)> _finished = new();
    private (TextureRequest Request, object? Painted)? _uploading;
    private long _frame;
    private long _texels;
    private long _drawnThisFrame;
    private bool _disposed;

    /// <param name="make">Draws and uploads the texture a request asks for.</param>
    /// <param name="background">Paints large art off the main thread and uploads it; null paints everything at once.</param>
    public TextureCache(Func<TextureRequest, T> make, BackgroundArt<T>? background = null)
    {
        _make = make;
        _background = background;
    }

    public int Count => _entries.Count;

    /// <summary>Art being painted in the background, not uploaded yet.</summary>
    public int Pending => _inFlight.Count;

    public long Texels => _texels;

    /// <summary>How many times this frame a texture of another size stood in for one not drawn yet.</summary>
    public int StandInsThisFrame { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _drawnThisFrame = 0;
        StandInsThisFrame = 0;
        UploadFinished();
    }

    /// <summary>Uploads background art that is ready, up to the frame's share; the rest waits for the next frame.</summary>
    private void UploadFinished()
    {
        if (_background == null) return;
        var budget = UploadTexelsPerFrame;
        while (budget > 0)
        {
            if (_uploading == null)
            {
                if (!_finished.TryDequeue(out var next)) break;
                _uploading = next;
            }
            var (request, painted) = _uploading.Value;
            if (_entries.ContainsKey(request))
            {
                BackgroundArt<T>.Drop(painted);
                _inFlight.Remove(request);
                _uploading = null;
                continue;
            }
            T? texture;
            if (painted == null)
            {
                texture = _make(request);
                budget -= (long)request.TextureWidth * request.TextureHeight;
            }
            else
            {
                // A large texture goes up in bands of rows over several frames.
                texture = _background.Upload(request, painted, ref budget);
                if (texture == null) break;
            }
            _inFlight.Remove(request);
            _uploading = null;
            var entry = new Entry(texture, request) { LastUsed = _frame };
            _entries[request] = entry;
            _texels += entry.Texels;
        }
    }

    /// <summary>The request for the small copy of large art that stands in while it is painted.</summary>
    public static TextureRequest PreviewOf(TextureRequest request)
    {
        static int Q(int v) => v <= 0 ? v : Math.Max(1, v / PreviewDivisor);
        // A border keeps at least a texel, so the small copy's edge is clear too.
        return request with { Width = Q(request.Width), Height = Q(request.Height), X = request.X / PreviewDivisor, Y = request.Y / PreviewDivisor,
            PartWidth = Q(request.PartWidth), PartHeight = Q(request.PartHeight), Pad = request.Pad > 0 ? Math.Max(1, request.Pad / PreviewDivisor) : 0 };
    }

    /// <summary>
    /// Starts painting art in the background and gives what stands in meanwhile: another size of it, or, for large
    /// art, its small copy painted now. Small art goes to the background only when another size of it can stand in
    /// (a zooming camera asks for new sizes of everything at once); the first time, it is painted at once. Null when
    /// the art is to be painted at once.
    /// </summary>
    private T? InBackground(TextureRequest request, long texels)
    {
        if (_background == null || request.Kind != TextureKind.Art) return null;
        var other = StandIn(request);
        if (texels < BackgroundTexels && other == null) return null;
        if (!_inFlight.Contains(request))
        {
            if (_inFlight.Count >= MaxInFlight)
            {
                // Asked for again next frame, when a painter may be free; meanwhile the other size stands in.
                if (other == null) return null;
                StandInsThisFrame++;
                other.LastUsed = _frame;
                return other.Texture;
            }
            _inFlight.Add(request);
            var painter = _background;
            painter.Schedule(() =>
            {
                object? painted = null;
                try
                {
                    painted = painter.Paint(request);
                }
                catch (Exception)
                {
                    // Left for the main thread to paint the usual way, where a fault is seen.
                }
                if (Volatile.Read(ref _disposed)) BackgroundArt<T>.Drop(painted);
                else _finished.Enqueue((request, painted));
            });
        }
        StandInsThisFrame++;
        if (other != null)
        {
            other.LastUsed = _frame;
            return other.Texture;
        }
        var preview = PreviewOf(request);
        if (!_entries.TryGetValue(preview, out var small))
        {
            small = new Entry(_make(preview), preview);
            _entries[preview] = small;
            _texels += small.Texels;
            _drawnThisFrame += small.Texels;
        }
        small.LastUsed = _frame;
        return small.Texture;
    }

    public T Get(TextureRequest request)
    {
        if (_entries.TryGetValue(request, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        var texels = (long)request.TextureWidth * request.TextureHeight;
        if (InBackground(request, texels) is { } meanwhile) return meanwhile;
        if (request.Kind == TextureKind.Text && WhileResizing(request) is { } resizing) return resizing;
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

    /// <summary>
    /// A text asked for at a size it was not asked for in the frame before, while another size of it is drawn: a
    /// text growing or shrinking (a title scaled in) would otherwise be painted anew at every size it passes. The
    /// other size stands in until the text keeps a size for two frames; then that size is painted.
    /// </summary>
    private T? WhileResizing(TextureRequest request)
    {
        _textsAsked.Add(request);
        if (_textsAskedBefore.Contains(request) || StandIn(request) is not { } other) return null;
        other.LastUsed = _frame;
        StandInsThisFrame++;
        return other.Texture;
    }

    private HashSet<TextureRequest> _textsAsked = new();
    private HashSet<TextureRequest> _textsAskedBefore = new();

    /// <summary>Drops least recently used textures not used this frame until the cache is within budget.</summary>
    public void EndFrame()
    {
        (_textsAskedBefore, _textsAsked) = (_textsAsked, _textsAskedBefore);
        _textsAsked.Clear();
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
        Volatile.Write(ref _disposed, true);
        foreach (var e in _entries.Values) e.Texture.Dispose();
        _entries.Clear();
        _texels = 0;
        if (_uploading is { } half) BackgroundArt<T>.Drop(half.Painted);
        _uploading = null;
        while (_finished.TryDequeue(out var done)) BackgroundArt<T>.Drop(done.Painted);
    }
}

/// <summary>
/// How large art is made off the main thread: <see cref="Paint"/> runs on a worker (it must touch no GPU and
/// nothing shared), <see cref="Upload"/> on the main thread turns its result into a texture, a share of it at a
/// time, and <see cref="Schedule"/> says where the painting runs (a thread-pool task in the window, by hand in a
/// test).
/// </summary>
public sealed class BackgroundArt<T>(Func<TextureRequest, object> paint, BackgroundArt<T>.UploadStep upload, Action<Action>? schedule = null)
    where T : class
{
    /// <summary>
    /// Uploads up to <paramref name="budget"/> texels of <paramref name="painted"/>, takes them off the budget, and
    /// gives the texture once all of it is up (null until then; it is called again with the same painting).
    /// </summary>
    public delegate T? UploadStep(TextureRequest request, object painted, ref long budget);

    public Func<TextureRequest, object> Paint { get; } = paint;

    public UploadStep Upload { get; } = upload;

    public Action<Action> Schedule { get; } = schedule ?? (work => Task.Run(work));

    /// <summary>Frees a painted result that will never be uploaded.</summary>
    public static void Drop(object? painted) => (painted as IDisposable)?.Dispose();
}

/// <summary>Draws requested art and texts with SkiaSharp and uploads them to the GPU.</summary>
public static class GpuTextures
{
    public static Texture2D Make(GraphicsDevice device, TextureRequest request, TextRenderer text)
    {
        using var bitmap = Paint(request, text);
        return Upload(device, bitmap);
    }

    /// <summary>Paints art on any thread; texts need the renderer, which belongs to the main thread.</summary>
    public static BackgroundArt<Texture2D> Background(GraphicsDevice device)
    {
        // The texture being filled and the rows of it already up, for the one painting under way.
        Texture2D? filling = null;
        var rowsUp = 0;
        return new BackgroundArt<Texture2D>(
            r => ArtBook.Render(r.Key, r.Width, r.Height, r.Part),
            (TextureRequest _, object painted, ref long budget) =>
            {
                var bitmap = (SkiaSharp.SKBitmap)painted;
                if (filling == null || filling.Width != bitmap.Width || filling.Height != bitmap.Height || rowsUp == 0)
                {
                    filling?.Dispose();
                    filling = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
                    rowsUp = 0;
                }
                var rows = (int)Math.Clamp(budget / Math.Max(1, bitmap.Width), 1, bitmap.Height - rowsUp);
                var band = bitmap.GetPixelSpan().Slice(rowsUp * bitmap.RowBytes, rows * bitmap.RowBytes).ToArray();
                filling.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, rowsUp, bitmap.Width, rows), band, 0, band.Length);
                rowsUp += rows;
                budget -= (long)rows * bitmap.Width;
                if (rowsUp < bitmap.Height) return null;
                var done = filling;
                filling = null;
                rowsUp = 0;
                bitmap.Dispose();
                return done;
            });
    }

    private static SkiaSharp.SKBitmap Paint(TextureRequest request, TextRenderer text) =>
        request.Kind switch
        {
            TextureKind.Text => text.Render(request.Text ?? throw new ArgumentException("a text texture needs its text", nameof(request))),
            TextureKind.Art => ArtBook.Render(request.Key, request.Width, request.Height, request.Part),
            TextureKind.Disc => ArtBook.RenderDisc(request.Width),
            TextureKind.Feather => ArtBook.RenderFeather(request.Width, request.Height),
            _ => ArtBook.RenderWhite(request.Width, request.Height),
        };

    private static Texture2D Upload(GraphicsDevice device, SkiaSharp.SKBitmap bitmap)
    {
        var texture = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        // Skia's premultiplied RGBA is what the premultiplied alpha blend expects.
        texture.SetData(bitmap.GetPixelSpan().ToArray());
        return texture;
    }
}
