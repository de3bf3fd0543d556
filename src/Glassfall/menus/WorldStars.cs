using Glassfall.Engine.Storage;
using Glassfall.Play;

namespace Glassfall.Menus;

/// <summary>The star totals that open the later worlds: each sums the stars saved for its band of twelve levels.</summary>
public static class WorldStars
{
    /// <summary>A world opens once the band before it holds more than this many stars (25 of the 36 possible).</summary>
    public const int UnlockAbove = 24;

    public const int LevelsPerBand = 12;

    /// <summary>Stars over levels 1 to 12: they open the Desert.</summary>
    public static int getNatureStars(KeyValueStore store) => Sum(store, 1, 12);

    /// <summary>Stars over levels 13 to 24: they open the Snow world.</summary>
    public static int getDesertStars(KeyValueStore store) => Sum(store, 13, 24);

    /// <summary>The stars saved for levels <paramref name="first"/> to <paramref name="last"/>, a missing key counting 0.
    /// A stored value outside 0 to 3 (a hand-edited file) counts as the nearest of them, so no band can be
    /// bought with one huge number.</summary>
    public static int Sum(KeyValueStore store, int first, int last)
    {
        var total = 0;
        for (var n = first; n <= last; n++) total += Math.Clamp(SavedProgress.Stars(store, n), 0, 3);
        return total;
    }

    /// <summary>True when <paramref name="world"/> ("N", "D" or "S") is open to the player.</summary>
    public static bool IsUnlocked(KeyValueStore store, string world) => world switch
    {
        "N" => true,
        "D" => getNatureStars(store) > UnlockAbove,
        "S" => getDesertStars(store) > UnlockAbove,
        _ => false,
    };
}
