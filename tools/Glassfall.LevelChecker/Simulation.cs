using System.Globalization;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>One play to try: a level, an input script and how long to let it run.</summary>
public sealed record PlayRequest(int Level, string Script, float Seconds);

/// <summary>What came of a play: whether it won, the bottles down, the balls thrown and the stars the game
/// saved for it (0 when it did not win).</summary>
public sealed record PlayResult(bool Won, int Down, int Thrown, int Stars);

/// <summary>Plays one input script on a level headless, in this process, as the headless runner would.</summary>
public static class Simulation
{
    /// <summary>The longest play a request may ask for, in seconds of game time.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>The first throw of a play, and the gap between throws: the turn ends three seconds after the
    /// release and the next ball needs about two more to reach the slingshot.</summary>
    public const float FirstThrow = Plays.FirstThrow;
    public const float TurnGap = Plays.TurnGap;

    /// <summary>The time of throw <paramref name="k"/> (from 0) of a play.</summary>
    public static float ThrowTime(int k) => FirstThrow + k * TurnGap;

    /// <summary>One line of an input script: a pull of the waiting ball at a time.</summary>
    public static string PullLine(float time, float dx, float dy) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:0.0} pull {dx:0.00} {dy:0.00}\n");

    /// <summary>Runs a play. The game's shared state is process-wide, so only one may run at a time in a
    /// process; the level files come from <paramref name="levelFolder"/> when one is given.</summary>
    public static PlayResult Run(PlayRequest request, string? levelFolder = null)
    {
        if (request.Level is < 1 or > SceneList.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(request), request.Level, $"a level is from 1 to {SceneList.LevelCount}");
        if (!float.IsFinite(request.Seconds) || request.Seconds < 0 || request.Seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(request), request.Seconds, $"a play runs from 0 to {MaxSeconds} seconds");
        // A missing file opens as an empty view whose target of 0 would count as won at once.
        if (!LevelLoader.Exists(request.Level, levelFolder))
            throw new LevelFormatException($"content/levels/{LevelLoader.FileName(request.Level)}: the file is missing.");
        var script = InputScript.Parse(request.Script, $"level{request.Level} play");
        var before = LevelSceneBuilder.LevelFolder;
        LevelSceneBuilder.LevelFolder = levelFolder;
        try
        {
            // No data folder: the saved progress lives in memory and starts empty every time.
            var session = new HeadlessSession(null, request.Level, script);
            var won = false;
            session.RunUntil(() => won = Global.count >= Global.target, request.Seconds);
            // A bottle in the water loses the level at once, though it still breaks on the ground below and counts:
            // only a play for which the game saved stars has won.
            var stars = won ? session.Engine.Store.GetInt(SavedProgress.LevelKey(request.Level)) : 0;
            won = stars >= 1;
            return new PlayResult(won, Global.count, Global.birdCount, stars);
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = before;
        }
    }
}
