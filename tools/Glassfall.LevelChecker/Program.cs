using System.Globalization;
using System.Text;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

// Checks level files and finds winning plays for them.
//   --check                   load and validate every level file; fail when one is broken or missing
//   --verify N FILE           play FILE on level N and say whether it wins
//   --search N [--out FILE]   look for a winning play of level N, one throw at a time, and write its script
// A bad argument is said in one line on stderr, and the exit code is 2.
var usage = "usage: Glassfall.LevelChecker --check | --verify N FILE | --search N [--out FILE] | " + Glassfall.LevelChecker.ToolVerbs.Usage;
var argv = args.ToList();
if (argv.Count == 0 || argv[0] == "--help")
{
    Console.Error.WriteLine(usage);
    return argv.Count == 0 ? 2 : 0;
}
switch (argv[0])
{
    case "--check":
    {
        var (lines, ok) = LevelLoader.CheckAll();
        foreach (var line in lines) Console.WriteLine(line);
        return ok ? 0 : 1;
    }
    case "--verify":
    {
        if (Arguments.Verify(argv) is not { } verify) return 2;
        var (level, script) = verify;
        if (!Arguments.ScratchUsable()) return 2;
        var (won, down, throws) = Plays.Run(level, script, script.Count == 0 ? 10f : script[^1].Time + Plays.TurnGap);
        Console.WriteLine($"level {level}: {(won ? "won" : "not won")}, {down} bottles down, {throws} thrown");
        return won ? 0 : 1;
    }
    case "--search":
    {
        if (Arguments.Search(argv) is not { } search) return 2;
        var (level, outFile) = search;
        if (!Arguments.ScratchUsable()) return 2;
        var found = Plays.Search(level, Console.Out);
        if (found == null) return 1;
        return Glassfall.LevelChecker.SearchOutput.Write(outFile, found, Console.Out, Console.Error);
    }
    default:
        if (Glassfall.LevelChecker.ToolVerbs.Run(argv) is { } code) return code;
        Console.Error.WriteLine($"Glassfall.LevelChecker: {OptionReader.Unknown(argv[0]).Message}");
        Console.Error.WriteLine(usage);
        return 2;
}

/// <summary>The arguments of --verify and --search, read with the game's own option reader and its messages.</summary>
internal static class Arguments
{
    public static (int Level, IReadOnlyList<ScriptEvent> Script)? Verify(IReadOnlyList<string> argv) => Read(() =>
    {
        var reader = new OptionReader(argv.Skip(1).ToList());
        var level = reader.Int("--verify", 1, SceneList.LevelCount);
        var file = reader.InputFile("--verify");
        if (reader.Next(out var extra)) throw new OptionException($"--verify takes a level and a file, not also {SafeText.Quote(extra)}");
        if (!LevelLoader.Exists(level)) throw new OptionException($"--verify: there is no level {level} yet");
        return (level, InputScript.Load(file));
    });

    public static (int Level, string? Out)? Search(IReadOnlyList<string> argv) => Read(() =>
    {
        var reader = new OptionReader(argv.Skip(1).ToList());
        var level = reader.Int("--search", 1, SceneList.LevelCount);
        string? outFile = null;
        while (reader.Next(out var option))
        {
            if (option != "--out") throw OptionReader.Unknown(option);
            outFile = reader.OutputFile(option);
            OptionReader.ProbeOutputFile(option, outFile);
        }
        if (!LevelLoader.Exists(level)) throw new OptionException($"--search: there is no level {level} yet");
        return ((int, string?))(level, outFile);
    });

    /// <summary>Whether a temporary folder can be made to play in; if not, one line says why.</summary>
    public static bool ScratchUsable()
    {
        try
        {
            Directory.Delete(ScratchFolder.Create("glassfall-check-"));
            return true;
        }
        catch (ScratchFolderException e)
        {
            Console.Error.WriteLine($"Glassfall.LevelChecker: {e.Message}");
            return false;
        }
    }

    private static T? Read<T>(Func<T> read) where T : struct
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is OptionException or InputScriptException)
        {
            Console.Error.WriteLine($"Glassfall.LevelChecker: {e.Message}");
            return null;
        }
    }
}

internal static class Plays
{
    public const float FirstThrow = 2.5f;
    public const float TurnGap = 6f;

    public static (bool Won, int Down, int Throws) Run(int level, IReadOnlyList<ScriptEvent> script, float seconds)
    {
        var dir = ScratchFolder.Create("glassfall-check-");
        try
        {
            var session = new HeadlessSession(dir, level, script);
            var won = false;
            session.RunUntil(() => won = Global.count >= Global.target, seconds);
            // A level lost to the water saves no stars, though its bottles may all be down.
            won = won && session.Engine.Store.GetInt(SavedProgress.LevelKey(level)) >= 1;
            return (won, Global.count, Global.birdCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Line(float time, float dx, float dy) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:0.0} pull {dx:0.00} {dy:0.00}\n");

    /// <summary>Greedy: for each ball, the pull that leaves the most bottles down (the earliest of equals).</summary>
    public static string? Search(int level, TextWriter log)
    {
        var data = LevelLoader.Load(level);
        var throws = data.Balls.Count - 1;
        var chosen = new StringBuilder();
        chosen.Append(CultureInfo.InvariantCulture, $"# a winning play of level {level}: {throws} balls for {data.Target} bottles\n");
        for (var k = 0; k < throws; k++)
        {
            var time = FirstThrow + k * TurnGap;
            string? best = null;
            var bestScore = -1;
            var bestWon = false;
            for (var angle = -15; angle <= 70 && !bestWon; angle += 5)
            {
                for (var pull = 1.15f; pull <= 1.501f && !bestWon; pull += 0.05f)
                {
                    var a = angle * MathF.PI / 180f;
                    var line = Line(time, -pull * MathF.Cos(a), -pull * MathF.Sin(a));
                    var script = InputScript.Parse(chosen + line, "search");
                    var (won, down, _) = Run(level, script, time + TurnGap);
                    if (won || down > bestScore)
                    {
                        bestScore = down;
                        best = line;
                        bestWon = won;
                    }
                }
            }
            chosen.Append(best);
            log.WriteLine($"level {level} throw {k + 1}: {best!.Trim()} → {bestScore} down{(bestWon ? ", won" : "")}");
            if (bestWon) return chosen.ToString();
        }
        log.WriteLine($"level {level}: no winning play found");
        return null;
    }
}
