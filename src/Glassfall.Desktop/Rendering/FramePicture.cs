using System.Runtime.InteropServices;
using Glassfall.Desktop.Ads;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// The draw lists of the last frame drawn, kept to tell whether the next frame would look the same. The lists say
/// everything a frame shows (every corner, colour and texture, the letterbox and its background), so equal lists
/// draw equal pictures and an idle screen need not be drawn again. Corners are compared bit for bit: a change too
/// small to see still counts, which only ever costs a frame.
/// </summary>
public sealed class FramePicture
{
    private readonly Part _world = new();
    private readonly Part _ui = new();
    private readonly Part _ads = new();
    private (float X, float Y, float Width, float Height) _viewport;
    private Engine.Rendering.Color _background;
    private bool _hasCamera;
    private (int Width, int Height) _size = (-1, -1);

    /// <summary>Whether these lists, drawn into a back buffer of this size, would differ from the frame kept.</summary>
    public bool Differs(WorldDrawList world, UIDrawBuilder ui, AdOverlayDrawBuilder ads, int width, int height) =>
        _size != (width, height) || world.HasCamera != _hasCamera || world.Viewport != _viewport || world.Background != _background
        || _world.Differs(world.Vertices, world.Batches) || _ui.Differs(ui.Vertices, ui.Batches) || _ads.Differs(ads.Vertices, ads.Batches);

    /// <summary>Keeps the lists of the frame just drawn.</summary>
    public void Keep(WorldDrawList world, UIDrawBuilder ui, AdOverlayDrawBuilder ads, int width, int height)
    {
        _size = (width, height);
        _hasCamera = world.HasCamera;
        _viewport = world.Viewport;
        _background = world.Background;
        _world.Keep(world.Vertices, world.Batches);
        _ui.Keep(ui.Vertices, ui.Batches);
        _ads.Keep(ads.Vertices, ads.Batches);
    }

    private sealed class Part
    {
        private DrawVertex[] _vertices = [];
        private int _vertexCount;
        private readonly List<DrawBatch> _batches = new();

        public bool Differs(IReadOnlyList<DrawVertex> vertices, IReadOnlyList<DrawBatch> batches)
        {
            if (vertices.Count != _vertexCount || batches.Count != _batches.Count) return true;
            for (var i = 0; i < batches.Count; i++)
            {
                if (!batches[i].Equals(_batches[i])) return true;
            }
            return !MemoryMarshal.AsBytes(AsSpan(vertices)).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount)));
        }

        public void Keep(IReadOnlyList<DrawVertex> vertices, IReadOnlyList<DrawBatch> batches)
        {
            if (_vertices.Length < vertices.Count) _vertices = new DrawVertex[Math.Max(vertices.Count, _vertices.Length * 2)];
            AsSpan(vertices).CopyTo(_vertices);
            _vertexCount = vertices.Count;
            _batches.Clear();
            _batches.AddRange(batches);
        }

        // The builders keep their corners in lists, read here in place.
        private static ReadOnlySpan<DrawVertex> AsSpan(IReadOnlyList<DrawVertex> vertices) =>
            vertices is List<DrawVertex> list ? CollectionsMarshal.AsSpan(list) : vertices.ToArray();
    }
}
