using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Rendering;

/// <summary>Sorting layers from back to front.</summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> Order = ["Background", "Default", "Foreground", "UI"];

    public static int IndexOf(string name)
    {
        for (var i = 0; i < Order.Count; i++)
        {
            if (Order[i] == name) return i;
        }
        return 1;
    }
}

/// <summary>Anything the host draws in the world: sprites, lines, trails, world texts.</summary>
public abstract class Renderer : Component
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>False hides the drawing while the object stays active (the sprite or line is "hidden").</summary>
    public bool Visible { get; set; } = true;

    public bool IsDrawn => Visible && IsActiveAndEnabled;
}

/// <summary>
/// An art key and a world size. The host draws the art named <see cref="Key"/> (made by code) into a
/// rectangle of <see cref="Size"/> world units centred on the object.
/// </summary>
public sealed record Sprite(string Key, Vector2 Size);

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    /// <summary>Size drawn, in world units, before the transform's scale: the sprite's own size unless set.</summary>
    public Vector2? SizeOverride { get; set; }

    public Vector2 Size => SizeOverride ?? Sprite?.Size ?? Vector2.Zero;
}

/// <summary>A polyline in world space with a width and colour that run from its first to its last point.</summary>
public class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Round the joins and ends (drawn as discs at the points).</summary>
    public bool RoundCaps { get; set; }

    /// <summary>An optional art key for a textured line; the host falls back to flat colour.</summary>
    public string? Material { get; set; }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        PositionCount = positions.Count;
        for (var i = 0; i < positions.Count; i++) _positions[i] = positions[i];
    }

    public IReadOnlyList<Vector3> Positions => _positions;
}

/// <summary>A line that follows its object and fades out points older than <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = new();

    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    /// <summary>Points newest last.</summary>
    public IReadOnlyList<(Vector3 Position, float Time)> Points => _points;

    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        var now = Clock.FrameTime;
        _points.RemoveAll(p => now - p.Time > Time);
        if (!Emitting || !Visible) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance)
        {
            _points.Add((here, now));
        }
    }
}
