using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Glassfall.Engine.Physics;

/// <summary>A rectangle centred on the object (plus <see cref="Collider2D.Offset"/>), turned with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>A flat box still needs an area for its mass; this is the thinnest half-side we build.</summary>
    internal const float MinHalfExtent = 0.0005f;

    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A size must be finite.");
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var hx = MathF.Max(MathF.Abs(_size.X * frame.Scale.X) / 2f, MinHalfExtent);
        var hy = MathF.Max(MathF.Abs(_size.Y * frame.Scale.Y) / 2f, MinHalfExtent);
        var centre = frame.Map(Offset);
        var vertices = PolygonTools.CreateRectangle(hx, hy, centre.ToAether(), frame.Rotation * PhysicsMath.Deg2Rad);
        shapes.Add(new PolygonShape(vertices, Density));
    }
}
