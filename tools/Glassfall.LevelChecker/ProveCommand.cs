/*
 * Turns the arguments into a set of level numbers, runs `LevelProofs.Check` on each in turn and
 * reports through the two writers it is given. Arguments are read completely before any proof
 * starts, so a bad one yields exit code 2 and no results. After that, the exit code depends only
 * on how many levels had problems.
 */
using Glassfall.Hosting;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary><c>--prove [N|all] [--levels DIR]</c>: runs the level proofs on one level or every level file and
/// prints each problem; the exit code is 1 when any level fails.</summary>
public static class ProveCommand
{
    public const string Usage = "usage: --prove [N|all] [--levels DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? level;
        string? folder = null;
        try
        {
            var reader = new OptionReader(args);
            level = ToolArgs.LevelOrAll(reader, args, "--prove");
            while (reader.Next(out var option))
            {
                if (option != "--levels") throw OptionReader.Unknown(option);
                folder = ToolArgs.LevelFolder(reader, option);
            }
            // Checked after the loop because `--levels` follows the number and decides where the
            // file is looked up.
            if (level != null && !LevelLoader.Exists(level.Value, folder)) throw new OptionException($"--prove: there is no file for level {level}");
        }
        catch (OptionException e)
        {
            return ToolArgs.Refuse(error, e);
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
                // An unreadable level becomes one with a single problem, so the remaining levels
                // still run.
                problems = [e.Message];
            }
            if (problems.Count == 0) output.WriteLine($"level {n}: every ball can be grabbed, no moving scenery meets a boundary, and nothing falls on its own");
            foreach (var p in problems) output.WriteLine(p);
            // Counts levels, not problems: three problems in one level add 1.
            if (problems.Count > 0) failed++;
        }
        if (failed > 0) output.WriteLine($"{failed} of {levels.Count} levels fail");
        return failed == 0 ? 0 : 1;
    }
}
