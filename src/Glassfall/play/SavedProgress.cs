using Glassfall.Engine.Storage;

namespace Glassfall.Play;

/// <summary>The keys of the saved progress: "level"+N (stars 1 to 3; present once passed), "SOUND", "RATED".</summary>
public static class SavedProgress
{
    public const string SoundKey = "SOUND";
    public const string RatedKey = "RATED";

    public static string LevelKey(int level) => "level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What each key holds: stars and the sound switch are whole numbers, "RATED" a text. Other keys
    /// are not the game's, and may hold either.</summary>
    public static StoreValueKind? KindOf(string key) => key switch
    {
        SoundKey => StoreValueKind.Int,
        RatedKey => StoreValueKind.String,
        _ when key.StartsWith("level", StringComparison.Ordinal)
               && int.TryParse(key.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
               && key == LevelKey(n) => StoreValueKind.Int,
        _ => null,
    };

    /// <summary>Whether a saved whole number is one the game writes: a level holds 0 to 3 stars.</summary>
    public static bool InRange(string key, int value) =>
        KindOf(key) != StoreValueKind.Int || key == SoundKey || value is >= 0 and <= 3;

    /// <summary>Stars saved for a level; 0 while it has not been passed.</summary>
    public static int Stars(KeyValueStore store, int level) => store.GetInt(LevelKey(level));

    public static bool IsPassed(KeyValueStore store, int level) => store.HasKey(LevelKey(level));

    /// <summary>Sound is on only when the stored value is exactly 1; absent or anything else is off.</summary>
    public static bool IsSoundOn(KeyValueStore store) => store.GetInt(SoundKey) == 1;
}
