using nkast.Aether.Physics2D.Collision.Shapes;

namespace Glassfall.Engine.Physics;

/// <summary>
/// A circle. Its radius may change at any time, to 0 as well: a circle of radius 0 touches only what covers its
/// exact centre, and a point query hits it only there.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units; the object's larger scale axis applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A radius must be zero or more.");
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var scale = MathF.Max(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
        // Aether's body factory refuses a radius of 0, the shape itself takes it.
        var shape = new CircleShape(_radius * scale, Density) { Position = frame.Map(Offset).ToAether() };
        shapes.Add(shape);
    }
}
