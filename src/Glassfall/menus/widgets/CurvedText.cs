using System.Numerics;
using Glassfall.Engine.UI;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// A text bent round a circle: it runs clockwise from the top of a circle that touches its rectangle's origin,
/// each glyph standing outwards. The rectangle is as wide as the part of the circumference that
/// <see cref="wrapAngle"/> spans. The circumference is worked out again only when the radius or the scale changed.
/// </summary>
public sealed class CurvedText : Text
{
    /// <summary>What a radius or scale of 0 or less counts as: a circle too small to see, never a division by 0.</summary>
    public const float Smallest = 0.001f;

    public float radius = 0.5f;
    public float wrapAngle = 360f;
    public float scaleFactor = 100f;

    private float _radius = -1f;
    private float _scaleFactor = -1f;
    private float _circumference = -1f;

    /// <summary>2π × radius × scale, from the cache while neither changed.</summary>
    public float Circumference
    {
        get
        {
            if (_radius != radius || _scaleFactor != scaleFactor)
            {
                _circumference = 2f * MathF.PI * Usable(radius) * Usable(scaleFactor);
                _radius = radius;
                _scaleFactor = scaleFactor;
            }
            return _circumference;
        }
    }

    protected override void Update()
    {
        radius = Usable(radius);
        scaleFactor = Usable(scaleFactor);
        var rt = RectTransform;
        rt.SizeDelta = new Vector2(Circumference * wrapAngle / 360f, rt.SizeDelta.Y);
    }

    /// <summary>Lays every corner of the plain text along the circle: x runs round it, y outwards.</summary>
    public override void ModifyVertices(Span<Vector2> vertices)
    {
        var c = Circumference;
        var r = Usable(radius) * Usable(scaleFactor);
        for (var i = 0; i < vertices.Length; i++)
        {
            var (x, y) = (vertices[i].X, vertices[i].Y);
            var angle = -2f * MathF.PI * x / c;
            // The up vector turned by the angle about z.
            var o = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            vertices[i] = o * r + o * y + new Vector2(0, -1) * r;
        }
    }

    private static float Usable(float v) => v > 0f ? v : Smallest;
}
