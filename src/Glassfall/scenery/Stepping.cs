using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;

namespace Glassfall.Scenery;

/// <summary>
/// Straight-line travel of moving scenery: a local position goes towards a point at a constant speed of the
/// scaled clock, never past it, and counts as arrived once within a tenth of a unit.
/// </summary>
public static class Stepping
{
    /// <summary>
    /// How close counts as arrived. The float distance is compared against the double 0.1, so a distance of
    /// exactly 0.1f (a hair above a tenth) has not arrived yet.
    /// </summary>
    public const double ArrivalDistance = 0.1;

    /// <summary>
    /// <paramref name="current"/> moved towards <paramref name="target"/> by at most
    /// <paramref name="maxDistance"/>; a step that would reach or pass the target lands exactly on it.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var toTarget = target - current;
        var squared = toTarget.LengthSquared();
        if (squared == 0f || (maxDistance >= 0f && squared <= maxDistance * maxDistance)) return target;
        return current + toTarget / MathF.Sqrt(squared) * maxDistance;
    }

    /// <summary>
    /// Whether more than <paramref name="delay"/> seconds of the scaled clock have passed since <paramref name="start"/>
    /// (the clock's <see cref="Clock.TimeAsDouble"/> then). Counted in double with a margin far below a frame, not
    /// in the clock's float: where a float sum rounds depends on how long the game ran before the scene, so a
    /// release due on a frame's edge would come a frame earlier or later on another road into the level.
    /// </summary>
    public static bool IsPast(Clock clock, double start, float delay) => clock.TimeAsDouble - start > delay + 1e-4;

    public static bool IsNear(Vector3 position, Vector3 point) => Vector3.Distance(position, point) <= ArrivalDistance;

    /// <summary>
    /// One frame's travel of <paramref name="mover"/> (local position) towards <paramref name="destination"/>
    /// at <paramref name="speed"/> units per second; true when it has now arrived.
    /// </summary>
    public static bool Step(Transform mover, Vector3 destination, float speed, float deltaTime)
    {
        mover.LocalPosition = MoveTowards(mover.LocalPosition, destination, speed * deltaTime);
        return IsNear(mover.LocalPosition, destination);
    }

    /// <summary>A scene reference that was filled in and whose object has not been removed.</summary>
    public static bool IsPresent([NotNullWhen(true)] Transform? transform) =>
        transform != null && transform.GameObject.IsAlive;

    public static bool IsPresent([NotNullWhen(true)] GameObject? gameObject) =>
        gameObject is { IsAlive: true };
}
