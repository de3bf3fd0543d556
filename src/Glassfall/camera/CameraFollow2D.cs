using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.GameCamera;

/// <summary>Eases the camera towards any target each frame (not used by the level flow).</summary>
public sealed class CameraFollow2D : Component
{
    public Transform? Target;
    public float FollowSpeed = 2f;

    protected override void Update()
    {
        if (Target == null || !Target.GameObject.IsAlive) return;
        var to = new Vector3(Target.Position.X, Target.Position.Y, -10f);
        Transform.Position = Slerp(Transform.Position, to, FollowSpeed * Clock.DeltaTime);
    }

    /// <summary>Spherical interpolation of two position vectors: direction and length are blended separately.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        var rel = nb - na * dot;
        rel = rel.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(rel);
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }
}
