namespace Glassfall.Play;

/// <summary>Per-level differences that the rules of play depend on (not the scene contents).</summary>
public static class LevelRules
{
    /// <summary>Crowded levels where the waiting ball's grab radius is 7 instead of 10.</summary>
    public static bool UsesSmallGrabRadius(int level) => level is 28 or 30 or 33 or 38 or 39 or 42 or 43 or 58 or 67;

    /// <summary>Points of the trajectory preview.</summary>
    public static int TrajectoryPoints(int level) => level switch
    {
        5 or 6 or 7 or 8 => 4,
        26 or 32 => 3,
        22 => 6,
        _ => 5,
    };

    /// <summary>Levels whose play area is narrow: a ball beyond x ±17 is hidden (elsewhere beyond 25 or −18).</summary>
    public static bool HasNarrowSides(int level) =>
        level is (>= 1 and <= 8) or (>= 17 and <= 20) or (>= 34 and <= 36) or (>= 44 and <= 46)
            or (>= 65 and <= 67) or (>= 82 and <= 84) or (>= 88 and <= 90);
}
