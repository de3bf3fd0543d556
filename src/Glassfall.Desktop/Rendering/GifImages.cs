using System.Runtime.CompilerServices;
using Glassfall.Engine.Net;
using Glassfall.Engine.UI;
using Glassfall.Promo;
using Microsoft.Xna.Framework.Graphics;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// The frames that GIF players show on UI images, as textures: each frame's decoded pixels go to the GPU as they
/// are (they are premultiplied already), drawn unsmoothed so the advert's pixels stay sharp. The draw list asks
/// for the frame each player shows now; <see cref="GifFrameTextures"/> uploads it on first use.
/// </summary>
public sealed class GifImages
{
    private sealed class Id(int value)
    {
        public int Value { get; } = value;
    }

    private readonly ConditionalWeakTable<DecodedGif, Id> _ids = new();
    private readonly Dictionary<string, GifFrame> _frames = new();
    private int _nextId;

    /// <summary>The frames the last build drew, by texture key.</summary>
    public IReadOnlyDictionary<string, GifFrame> Frames => _frames;

    public void BeginBuild() => _frames.Clear();

    /// <summary>The texture of the frame shown on <paramref name="item"/>'s image, or null when no GIF plays there.</summary>
    public TextureRequest? Request(UIDrawItem item)
    {
        var player = item.GameObject.GetComponent<GifFramePlayer>();
        if (player is not { Gif: { } gif, CurrentFrame: { } frame }) return null;
        var id = _ids.GetValue(gif, _ => new Id(++_nextId)).Value;
        var key = $"gif{id}/{player.FrameIndex}";
        _frames[key] = frame;
        return new TextureRequest(TextureKind.Gif, key, frame.Width, frame.Height);
    }

    /// <summary>The width over the height of a frame.</summary>
    public static float Aspect(TextureRequest request) => request.Width / (float)Math.Max(1, request.Height);
}

/// <summary>
/// GPU textures of GIF frames. Those drawn recently stay, so a looping advert is uploaded once; beyond
/// <see cref="ByteBudget"/> the least recently drawn go first, and a GIF no longer drawn leaves within a frame or
/// two of being hidden.
/// </summary>
public sealed class GifFrameTextures(GraphicsDevice device, GifImages images) : IDisposable
{
    /// <summary>As much as one decoded advert may take.</summary>
    public const long ByteBudget = 64L * 1024 * 1024;

    private sealed class Entry(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
    }

    private readonly Dictionary<string, Entry> _entries = new();
    private long _frame;
    private long _bytes;

    public int Count => _entries.Count;

    public long Bytes => _bytes;

    public Texture2D Get(TextureRequest request)
    {
        if (!_entries.TryGetValue(request.Key, out var entry))
        {
            var frame = images.Frames[request.Key];
            var texture = new Texture2D(device, frame.Width, frame.Height, false, SurfaceFormat.Color);
            texture.SetData(frame.Pixels);
            entry = new Entry(texture, frame.Pixels.LongLength);
            _entries[request.Key] = entry;
            _bytes += entry.Bytes;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Drops the textures of GIFs not drawn this frame, then the oldest while over the budget.</summary>
    public void EndFrame()
    {
        var drawn = new HashSet<string>(_entries.Where(e => e.Value.LastUsed == _frame).Select(e => GifOf(e.Key)));
        foreach (var (key, entry) in _entries.OrderBy(e => e.Value.LastUsed).ToList())
        {
            if (entry.LastUsed == _frame) break;
            if (drawn.Contains(GifOf(key)) && _bytes <= ByteBudget) continue;
            _entries.Remove(key);
            _bytes -= entry.Bytes;
            entry.Texture.Dispose();
        }
        _frame++;
    }

    private static string GifOf(string key) => key[..key.IndexOf('/', StringComparison.Ordinal)];

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Texture.Dispose();
        _entries.Clear();
        _bytes = 0;
    }
}
