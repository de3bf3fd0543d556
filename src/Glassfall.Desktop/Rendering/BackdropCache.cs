using System.Numerics;

namespace Glassfall.Desktop.Rendering;

/// <summary>What to do with the backdrop this frame: draw the cached texture, paint it anew from the first batches, or draw everything live.</summary>
public enum BackdropAction
{
    None,
    Reuse,
    Repaint,
}

/// <summary>The backdrop this frame: the action and how many leading batches of the draw list the texture holds.</summary>
public readonly record struct BackdropPlan(BackdropAction Action, int Batches);

/// <summary>
/// Decides when the Background layer (sky, far hills, clouds) can be drawn from one texture painted earlier instead
/// of layer over layer each frame. It compares what the draw list would draw, in window pixels: the sky travels
/// with the camera, so it stays the same while the camera follows the ball and stays cached then; hills change
/// while the camera moves and are drawn live until it has stood still for a frame; a drifting cloud and whatever is
/// drawn after it are always live. Whatever moved, its triangles differ, so the cut is right by construction.
/// </summary>
public sealed class BackdropCache
{
    /// <summary>Corners closer than this (window pixels) count as unmoved: sums of floats wobble in the last bits.</summary>
    public const float Tolerance = 0.01f;

    private readonly List<DrawBatch> _previousBatches = new();
    private readonly List<DrawVertex> _previousVertices = new();
    private readonly List<DrawBatch> _cachedBatches = new();
    private readonly List<DrawVertex> _cachedVertices = new();
    private (float X, float Y, float Width, float Height) _cachedViewport;
    private Engine.Rendering.Color _cachedBackground;

    /// <summary>How many leading batches the painted texture holds; 0 when there is none.</summary>
    public int Cached => _cachedBatches.Count;

    /// <summary>The plan for the frame <paramref name="list"/> describes; also remembers it as the previous frame.</summary>
    public BackdropPlan Plan(WorldDrawList list)
    {
        var count = list.HasCamera ? list.BackdropBatches : 0;
        var stable = Matching(list, count, _previousBatches, _previousVertices);
        Remember(list, count, _previousBatches, _previousVertices);

        var valid = Cached > 0 && Cached <= count && _cachedViewport == list.Viewport && _cachedBackground == list.Background
                    && Matching(list, Cached, _cachedBatches, _cachedVertices) == Cached;
        if (valid && stable <= Cached) return new BackdropPlan(BackdropAction.Reuse, Cached);
        if (stable > 0) return new BackdropPlan(BackdropAction.Repaint, stable);
        Clear();
        return new BackdropPlan(BackdropAction.None, 0);
    }

    /// <summary>
    /// The texture now holds the first <paramref name="batches"/> of <paramref name="list"/>. When some art was not
    /// ready yet (<paramref name="complete"/> false: a texture of another size stood in) nothing is kept, so the
    /// next frame paints again.
    /// </summary>
    public void Painted(WorldDrawList list, int batches, bool complete)
    {
        if (!complete)
        {
            Clear();
            return;
        }
        Remember(list, batches, _cachedBatches, _cachedVertices);
        _cachedViewport = list.Viewport;
        _cachedBackground = list.Background;
    }

    public void Clear()
    {
        _cachedBatches.Clear();
        _cachedVertices.Clear();
    }

    /// <summary>How many of the first <paramref name="count"/> batches of the list are the same as the ones kept.</summary>
    private static int Matching(WorldDrawList list, int count, List<DrawBatch> batches, List<DrawVertex> vertices)
    {
        var n = Math.Min(count, batches.Count);
        var offset = 0;
        for (var i = 0; i < n; i++)
        {
            var now = list.Batches[i];
            var then = batches[i];
            if (now.Texture != then.Texture || now.Count != then.Count) return i;
            for (var v = 0; v < now.Count; v++)
            {
                var a = list.Vertices[now.First + v];
                var b = vertices[offset + v];
                if (a.Uv != b.Uv || a.Color != b.Color || Vector2.DistanceSquared(a.Position, b.Position) > Tolerance * Tolerance) return i;
            }
            offset += now.Count;
        }
        return n;
    }

    private static void Remember(WorldDrawList list, int count, List<DrawBatch> batches, List<DrawVertex> vertices)
    {
        batches.Clear();
        vertices.Clear();
        for (var i = 0; i < count; i++)
        {
            var b = list.Batches[i];
            batches.Add(b);
            for (var v = 0; v < b.Count; v++) vertices.Add(list.Vertices[b.First + v]);
        }
    }
}
