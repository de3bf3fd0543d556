using Glassfall.Engine.Audio;

namespace Glassfall.Audio;

/// <summary>Which of the host's synthesisers writes a clip's samples.</summary>
public enum ClipRecipe
{
    /// <summary>Bright and bouncy, C major, kick and hats.</summary>
    MenuTune,

    /// <summary>A warm waltz in G major: flute, marimba, upright bass, wood blocks.</summary>
    ForestTune,

    /// <summary>D with a flat second and a raised third: plucked strings, a drone, hand drums.</summary>
    DesertTune,

    /// <summary>Slow, in A minor: music-box bells over airy pads.</summary>
    SnowTune,

    /// <summary>A climbing major arpeggio that rings on.</summary>
    WinJingle,

    /// <summary>Four falling notes, the last one sagging.</summary>
    FailJingle,

    /// <summary>A short bright tick.</summary>
    Click,

    /// <summary>A rubber creak that speeds up as the band stretches.</summary>
    BandCreak,

    /// <summary>A dull thud with a little grit.</summary>
    Thud,

    /// <summary>A hollow knock on wood.</summary>
    WoodKnock,

    /// <summary>Glass ringing at partials that are not harmonics of each other.</summary>
    GlassRing,

    /// <summary>Air through a sweeping resonance.</summary>
    Whoosh,

    /// <summary>A bright crash and the pings of falling pieces.</summary>
    GlassCrash,

    /// <summary>A low knock with gravel in it.</summary>
    BrickThud,
}

/// <summary>One sound of the game: its name, its length in seconds, whether it loops, and how it is made.</summary>
public sealed record ClipInfo(AudioClip Clip, bool Loops, ClipRecipe Recipe)
{
    public string Name => Clip.Name;

    public float Length => Clip.Length;
}

/// <summary>
/// Every sound of the game, once: the game's sources play these clips and the host makes each one's samples
/// from its recipe at exactly its length. A tune's length is a whole number of its bars at its own tempo; a
/// one-shot's covers its sound to the last of its tail.
/// </summary>
public static class Clips
{
    // Filled by the rows below in the order they stand; it must come first.
    private static readonly List<ClipInfo> Rows = [];

    public static readonly AudioClip MenuMusic = Row("menu_music", 64f, true, ClipRecipe.MenuTune); // 32 bars of 4 at 120 bpm
    public static readonly AudioClip ForestMusic = Row("music_forest", 64f, true, ClipRecipe.ForestTune); // 32 bars of 3 at 90 bpm
    public static readonly AudioClip DesertMusic = Row("music_desert", 70f, true, ClipRecipe.DesertTune); // 28 bars of 4 at 96 bpm
    public static readonly AudioClip SnowMusic = Row("music_snow", 72f, true, ClipRecipe.SnowTune); // 24 bars of 4 at 80 bpm
    public static readonly AudioClip LevelClear = Row("level_clear", 2f, false, ClipRecipe.WinJingle);
    public static readonly AudioClip LevelFail = Row("level_fail", 1.8f, false, ClipRecipe.FailJingle);
    public static readonly AudioClip Click = Row("click", 0.06f, false, ClipRecipe.Click);
    public static readonly AudioClip SlingPull = Row("sling_pull", 0.5f, false, ClipRecipe.BandCreak);
    public static readonly AudioClip GroundTap = Row("ground_tap", 0.25f, false, ClipRecipe.Thud);
    public static readonly AudioClip WoodTap = Row("wood_tap", 0.22f, false, ClipRecipe.WoodKnock);
    public static readonly AudioClip BottleClink = Row("bottle_clink", 0.7f, false, ClipRecipe.GlassRing);
    public static readonly AudioClip BallThrow = Row("ball_throw", 0.4f, false, ClipRecipe.Whoosh);
    public static readonly AudioClip BottleBreak = Row("bottle_break", 0.9f, false, ClipRecipe.GlassCrash);
    public static readonly AudioClip BrickHit = Row("brick_hit", 0.35f, false, ClipRecipe.BrickThud);

    /// <summary>The whole table, in the order above.</summary>
    public static IReadOnlyList<ClipInfo> All => Rows;

    /// <summary>The row of a clip name, or none for a name the game never plays.</summary>
    public static ClipInfo? Find(string name) => Rows.Find(r => r.Name == name);

    private static AudioClip Row(string name, float seconds, bool loops, ClipRecipe recipe)
    {
        var clip = new AudioClip(name, seconds);
        Rows.Add(new ClipInfo(clip, loops, recipe));
        return clip;
    }
}
