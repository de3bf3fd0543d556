using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glassfall.Engine.Physics;

/// <summary>Conversions at the edge of the wrapper: the engine speaks System.Numerics and degrees, Aether its own
/// vector and radians.</summary>
internal static class PhysicsMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * Deg2Rad;
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
