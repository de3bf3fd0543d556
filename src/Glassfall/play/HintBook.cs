using System.Numerics;
using Glassfall.Engine.Platform;
using Glassfall.Hosting;

namespace Glassfall.Play;

/// <summary>
/// The hints: the recorded win of each level, shipped as content/hints/levelN.txt (an input script, copied at
/// build from the wins the tests replay, so a hint always shows a throw that wins). A hint is the first pull
/// of that win; the rest of the play stays the player's.
/// </summary>
public static class HintBook
{
    /// <summary>How far along its flight the ghost path follows a throw, in seconds, and how many dots it has.</summary>
    public const float GhostSeconds = 0.7f;

    public const int GhostDots = 15;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "hints");

    public static string FileOf(int level, string? folder = null) =>
        Path.Combine(folder ?? DefaultFolder, "level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The first pull of the level's recorded win, from the ball's rest point; null when the level has no
    /// hint or its file cannot be used (then one log line says why).</summary>
    public static Vector2? FirstPull(int level, Log? log = null, string? folder = null)
    {
        var path = FileOf(level, folder);
        if (!File.Exists(path)) return null;
        try
        {
            return InputScript.Load(path).FirstOrDefault(e => e.Action == "pull")?.Point;
        }
        catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
        {
            log?.Warning("The hint of level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " was not used: "
                + SafeText.Escape(e.Message));
            return null;
        }
    }

    /// <summary>
    /// The ghost of a pull: its first point is where the ball is let go (held within the slingshot's reach, as a
    /// real pull is), the rest the first part of the flight that release gives, as the throw's own preview
    /// computes it.
    /// </summary>
    public static Vector3[] GhostPath(SlingShot sling, Vector2 pull)
    {
        var rest = sling.birdWaitPosition.Position with { Z = 0 };
        var at = sling.ClampToPullRadius(rest + new Vector3(pull, 0)) with { Z = 0 };
        var speed = sling.LaunchVelocity(at, (sling.slingShootMiddleVector - at).Length());
        var start = new Vector2(at.X, at.Y);
        var path = new Vector3[GhostDots];
        for (var i = 0; i < GhostDots; i++)
        {
            var t = GhostSeconds * i / (GhostDots - 1);
            path[i] = new Vector3(sling.FlightPoint(start, speed, t), 0);
        }
        return path;
    }
}
