using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary><c>--prove [N|all] [--levels DIR]</c>: runs the level proofs on one level or every level file and
/// prints each problem; the exit code is 1 when any level fails.</summary>
public static class ProveCommand
{
    public const string Usage = "usage: --prove [N|all] [--levels DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? level = null;
        string? folder = null;
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                if (i == 0 && args[i] == "all") continue;
                if (i == 0 && !args[i].StartsWith("--", StringComparison.Ordinal)) level = ToolArgs.Level(args[i]);
                else if (args[i] == "--levels" && i + 1 < args.Count) folder = args[++i];
                else throw new FormatException($"unknown option {args[i]}");
            }
        }
        catch (FormatException e)
        {
            error.WriteLine($"error: {e.Message}; {Usage}");
            return 2;
        }
        var levels = level != null ? [level.Value] : Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n, folder)).ToList();
        var failed = 0;
        foreach (var n in levels)
        {
            IReadOnlyList<string> problems;
            try
            {
                problems = LevelProofs.Check(n, folder);
            }
            catch (Glassfall.Scenes.LevelFormatException e)
            {
                problems = [e.Message];
            }
            if (problems.Count == 0) output.WriteLine($"level {n}: every ball can be grabbed, no moving scenery meets a boundary, and nothing falls on its own");
            foreach (var p in problems) output.WriteLine(p);
            if (problems.Count > 0) failed++;
        }
        if (failed > 0) output.WriteLine($"{failed} of {levels.Count} levels fail");
        return failed == 0 ? 0 : 1;
    }
}
