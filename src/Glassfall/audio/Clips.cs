using Glassfall.Engine.Audio;

namespace Glassfall.Audio;

/// <summary>Every sound of the game by name and length; the host synthesises the samples for each name.</summary>
public static class Clips
{
    public static readonly AudioClip MenuMusic = new("menu_music", 12f);
    public static readonly AudioClip ForestMusic = new("music_forest", 16f);
    public static readonly AudioClip DesertMusic = new("music_desert", 16f);
    public static readonly AudioClip SnowMusic = new("music_snow", 16f);
    public static readonly AudioClip LevelClear = new("level_clear", 1.6f);
    public static readonly AudioClip LevelFail = new("level_fail", 1.6f);
    public static readonly AudioClip Click = new("click", 0.08f);
    public static readonly AudioClip SlingPull = new("sling_pull", 0.5f);
    public static readonly AudioClip GroundTap = new("ground_tap", 0.25f);
    public static readonly AudioClip WoodTap = new("wood_tap", 0.2f);
    public static readonly AudioClip BottleClink = new("bottle_clink", 0.35f);
    public static readonly AudioClip BallThrow = new("ball_throw", 0.4f);
    public static readonly AudioClip BottleBreak = new("bottle_break", 0.7f);
    public static readonly AudioClip BrickHit = new("brick_hit", 0.25f);

    public static IReadOnlyList<AudioClip> All { get; } =
    [
        MenuMusic, ForestMusic, DesertMusic, SnowMusic, LevelClear, LevelFail, Click, SlingPull, GroundTap,
        WoodTap, BottleClink, BallThrow, BottleBreak, BrickHit,
    ];
}
