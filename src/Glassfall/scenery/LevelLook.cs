using Glassfall.Audio;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>The three sceneries of the level groups, named after the worlds.</summary>
public enum Look
{
    Forest,
    Desert,
    Snow,
}

/// <summary>
/// Which scenery a level is drawn in. It sits on the level's camera; the host draws the sky, ground, hills and
/// props in this look. A level's look follows its music group, so a level sounds and looks like its world.
/// </summary>
public sealed class LevelLook : Component
{
    public Look look;

    /// <summary>The look of <paramref name="level"/>: its music group's world; forest for anything outside the groups.</summary>
    public static Look For(int level) => AudioManager.MusicGroupOf(level) switch
    {
        2 => Look.Desert,
        3 => Look.Snow,
        _ => Look.Forest,
    };

    /// <summary>Reads a look's name as written on a command line ("forest", "desert", "snow"), in any case.</summary>
    public static bool TryParse(string? name, out Look look)
    {
        foreach (var candidate in Enum.GetValues<Look>())
        {
            if (string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                look = candidate;
                return true;
            }
        }
        look = Look.Forest;
        return false;
    }
}
