using Glassfall.Hosting;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary><c>--prove [N|all] [--jobs N] [--levels DIR]</c>: runs the level proofs on one level or every level
/// file, a level at a time on each of the worker processes (one per core unless <c>--jobs</c> says), and prints
/// each problem in the order of the levels; the exit code is 1 when any level fails.</summary>
public static class ProveCommand
{
    public const string Usage = "usage: --prove [N|all] [--jobs N] [--levels DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? level;
        string? folder = null;
        var jobs = Environment.ProcessorCount;
        try
        {
            var reader = new OptionReader(args);
            level = ToolArgs.LevelOrAll(reader, args, "--prove");
            while (reader.Next(out var option))
            {
                switch (option)
                {
                    case "--levels":
                        folder = ToolArgs.LevelFolder(reader, option);
                        break;
                    case "--jobs":
                        jobs = reader.Int(option, 1, WorkerPool.MaxJobs);
                        break;
                    default:
                        throw OptionReader.Unknown(option);
                }
            }
            if (level != null && !LevelLoader.Exists(level.Value, folder)) throw new OptionException($"--prove: there is no file for level {level}");
        }
        catch (OptionException e)
        {
            return ToolArgs.Refuse(error, e);
        }
        var levels = level != null ? [level.Value] : Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n, folder)).ToList();
        IReadOnlyList<string>[] found;
        try
        {
            found = Prove(levels, Math.Min(jobs, levels.Count), folder);
        }
        catch (Exception e) when (e is WorkerException or System.ComponentModel.Win32Exception)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        var failed = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var problems = found[i];
            if (problems.Count == 0)
                output.WriteLine($"level {levels[i]}: every ball can be grabbed, no moving scenery meets a boundary, and no bottle falls untouched on any road into it");
            foreach (var p in problems) output.WriteLine(p);
            if (problems.Count > 0) failed++;
        }
        if (failed > 0) output.WriteLine($"{failed} of {levels.Count} levels fail");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Each level's problems, in the order of <paramref name="levels"/>, proved on <paramref name="jobs"/> workers.</summary>
    public static IReadOnlyList<string>[] Prove(IReadOnlyList<int> levels, int jobs, string? folder = null)
    {
        using var pool = new WorkerPool(Math.Max(1, jobs), folder);
        return pool.Prove(levels);
    }
}
