using System.Globalization;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// <c>--solve [N|all] [--jobs N] [--out DIR] [--table FILE] [--levels DIR]</c>: searches every level (or one)
/// for a winning play with one worker process per core, prints what it found, writes each winning play as
/// DIR/levelN.txt, and the table of all levels as Markdown with the difficulty plot beside it (FILE with
/// the extension .svg).
/// </summary>
public static class SolveCommand
{
    public const string Usage = "usage: --solve [N|all] [--jobs N] [--out DIR] [--table FILE] [--levels DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? level = null;
        var jobs = Environment.ProcessorCount;
        string? outDir = null, table = null, levels = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "all" when i == 0:
                        break;
                    case var n when i == 0 && !n.StartsWith("--", StringComparison.Ordinal):
                        level = ToolArgs.Level(n);
                        break;
                    case "--jobs":
                        jobs = ToolArgs.Int(Value(), "--jobs", 1, WorkerPool.MaxJobs);
                        break;
                    case "--out":
                        outDir = Value();
                        break;
                    case "--table":
                        table = Value();
                        break;
                    case "--levels":
                        levels = Value();
                        break;
                    default:
                        throw new FormatException($"unknown option {args[i]}");
                }
            }
            catch (FormatException e)
            {
                error.WriteLine($"error: {e.Message}; {Usage}");
                return 2;
            }
        }
        if (table != null && level != null)
        {
            error.WriteLine("error: --table needs --solve all; " + Usage);
            return 2;
        }
        if (level != null && !LevelLoader.Exists(level.Value, levels))
        {
            error.WriteLine($"error: there is no file for level {level}");
            return 2;
        }

        if (level == null && !Enumerable.Range(1, SceneList.LevelCount).Any(n => LevelLoader.Exists(n, levels)))
        {
            error.WriteLine($"error: no level files in {levels ?? LevelLoader.DefaultFolder}");
            return 2;
        }

        IReadOnlyList<LevelSolution> found;
        try
        {
            using var pool = new WorkerPool(jobs, levels);
            var solver = new Solver(pool, levelFolder: levels, log: output);
            found = level != null ? [solver.Solve(level.Value)] : solver.SolveAll(Enumerable.Range(1, SceneList.LevelCount));
            output.WriteLine($"{pool.PlaysRun} plays on {pool.Jobs} workers");
        }
        catch (Exception e) when (e is WorkerException or LevelFormatException or System.ComponentModel.Win32Exception)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        foreach (var s in found) output.WriteLine(Solver.Summary(s));

        try
        {
            if (outDir != null)
            {
                Directory.CreateDirectory(outDir);
                foreach (var s in found.Where(s => s.Solved))
                {
                    File.WriteAllText(Path.Combine(outDir, "level" + s.Level.ToString(CultureInfo.InvariantCulture) + ".txt"), s.Play);
                }
            }
            if (table != null)
            {
                var svg = Path.ChangeExtension(table, ".svg");
                var dir = Path.GetDirectoryName(Path.GetFullPath(table));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(table, LevelTable.Markdown(found, Path.GetFileName(svg)));
                File.WriteAllText(svg, DifficultyPlot.Svg(found));
                output.WriteLine($"wrote {table} and {svg}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        return found.All(s => s.Solved) ? 0 : 1;
    }
}

/// <summary>Reads the numbers of the checker's own options, refusing anything else with a clear line.</summary>
public static class ToolArgs
{
    public static int Int(string text, string what, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException($"{what} must be a whole number from {min} to {max}, not \"{text}\"");
        return n;
    }

    public static int Level(string text) => Int(text, "a level", 1, SceneList.LevelCount);
}
