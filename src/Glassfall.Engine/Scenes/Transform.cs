/*
 * Holds the parent links and local placement of scene objects and converts points between local
 * and world space by recursing up the parent chain. Only local values are stored, so moving a
 * parent moves its descendants with no update step. SetParent changes both sides of a link, the
 * child's parent and the parent's list, then notifies the owning object.
 */
using System.Numerics;

namespace Glassfall.Engine.Scenes;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// World values are composed through the parent chain on every read; scenes here are small.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        // Checked before anything changes: a cycle would leave the walks up the parent chain
        // without an end.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to itself or a descendant.");
        }
        // Read while the old parent is still linked; the setters below convert these through the
        // new one. LocalScale is not adjusted, so world size may change.
        var world = Position;
        var worldRot = Rotation;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = worldRot;
        }
        GameObject.OnParentChanged();
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles add without wrapping: parent 350 and local 20 read as 370.
        get => _parent == null ? LocalRotation : _parent.Rotation + LocalRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>
    /// Scales, rotates, then translates, and passes the result to the parent. With scale 2,
    /// rotation 90 and position (5, 0), local (1, 0) becomes (2, 0), (0, 2), then (5, 2).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var rad = LocalRotation * MathF.PI / 180f;
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var x = local.X * LocalScale.X;
        var y = local.Y * LocalScale.Y;
        var p = new Vector3(x * c - y * s + LocalPosition.X, x * s + y * c + LocalPosition.Y, local.Z * LocalScale.Z + LocalPosition.Z);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes the outermost parent first, then the steps of TransformPoint in reverse.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var rad = -LocalRotation * MathF.PI / 180f;
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var dx = p.X - LocalPosition.X;
        var dy = p.Y - LocalPosition.Y;
        var x = dx * c - dy * s;
        var y = dx * s + dy * c;
        // A zero scale has no inverse, so that axis gives 0 instead of infinity or NaN.
        return new Vector3(
            LocalScale.X == 0 ? 0 : x / LocalScale.X,
            LocalScale.Y == 0 ? 0 : y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : (p.Z - LocalPosition.Z) / LocalScale.Z);
    }

    /// <summary>
    /// Searches direct children only, in list order; the first match wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>
    /// Drops only the list entry; the child's own _parent is left as it was.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);
}
