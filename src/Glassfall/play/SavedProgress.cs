using Glassfall.Engine.Storage;

namespace Glassfall.Play;

/// <summary>The keys of the saved progress: "level"+N (stars 1 to 3; present once passed), "SOUND", "RATED", and
/// for the hints "fails"+N (failed attempts of level N in a row) and "hint"+N (1 while a hint waits for the next
/// attempt).</summary>
public static class SavedProgress
{
    public const string SoundKey = "SOUND";
    public const string RatedKey = "RATED";

    public static string LevelKey(int level) => "level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const string FailsPrefix = "fails";
    public const string HintPrefix = "hint";

    public static string FailsKey(int level) => FailsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string HintKey(int level) => HintPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What each key holds: stars and the sound switch are whole numbers, "RATED" a text. Other keys
    /// are not the game's, and may hold either.</summary>
    public static StoreValueKind? KindOf(string key) => key switch
    {
        SoundKey => StoreValueKind.Int,
        RatedKey => StoreValueKind.String,
        _ when IsNumbered(key, "level") || IsNumbered(key, FailsPrefix) || IsNumbered(key, HintPrefix) => StoreValueKind.Int,
        _ => null,
    };

    /// <summary>The prefix and a level number written as the game writes it ("level7", not "level07").</summary>
    private static bool IsNumbered(string key, string prefix) =>
        key.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && key == prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether a saved whole number is one the game writes: a level holds 0 to 3 stars, a failure count
    /// is never negative and a waiting hint is 0 or 1.</summary>
    public static bool InRange(string key, int value) =>
        IsNumbered(key, "level") ? value is >= 0 and <= 3
        : IsNumbered(key, FailsPrefix) ? value >= 0
        : !IsNumbered(key, HintPrefix) || value is 0 or 1;

    /// <summary>Stars saved for a level; 0 while it has not been passed.</summary>
    public static int Stars(KeyValueStore store, int level) => store.GetInt(LevelKey(level));

    public static bool IsPassed(KeyValueStore store, int level) => store.HasKey(LevelKey(level));

    /// <summary>Sound is on only when the stored value is exactly 1; absent or anything else is off.</summary>
    public static bool IsSoundOn(KeyValueStore store) => store.GetInt(SoundKey) == 1;
}
