using System.Globalization;
using Glassfall.Hosting;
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
        int? level;
        var jobs = Environment.ProcessorCount;
        string? outDir = null, table = null, levels = null;
        try
        {
            var reader = new OptionReader(args);
            level = ToolArgs.LevelOrAll(reader, args, "--solve");
            while (reader.Next(out var option))
            {
                switch (option)
                {
                    case "--jobs":
                        jobs = reader.Int(option, 1, WorkerPool.MaxJobs);
                        break;
                    case "--out":
                        outDir = reader.OutputFolder(option);
                        OptionReader.ProbeOutputFolder(option, outDir);
                        break;
                    case "--table":
                        table = reader.OutputFile(option);
                        OptionReader.ProbeOutputFile(option, table);
                        break;
                    case "--levels":
                        levels = ToolArgs.LevelFolder(reader, option);
                        break;
                    default:
                        throw OptionReader.Unknown(option);
                }
            }
            if (table != null && level != null) throw new OptionException("--table needs --solve all, not one level");
            if (level != null && !LevelLoader.Exists(level.Value, levels)) throw new OptionException($"--solve: there is no file for level {level}");
            if (level == null && !Enumerable.Range(1, SceneList.LevelCount).Any(n => LevelLoader.Exists(n, levels)))
                throw new OptionException($"--solve: no level files in {SafeText.Quote(levels ?? LevelLoader.DefaultFolder)}");
        }
        catch (OptionException e)
        {
            return ToolArgs.Refuse(error, e);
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

/// <summary>
/// The checker's own arguments, read with the game's option reader so a mistake gets the same one line
/// ("Glassfall.LevelChecker: ...", control characters escaped) and the exit code 2.
/// </summary>
public static class ToolArgs
{
    public const string Name = "Glassfall.LevelChecker";

    /// <summary>Prints the refusal and gives the exit code of a bad argument.</summary>
    public static int Refuse(TextWriter error, OptionException e)
    {
        error.WriteLine($"{Name}: {e.Message}");
        return 2;
    }

    /// <summary>The level number or "all" that may follow <paramref name="verb"/>: null for all (or for none given).</summary>
    public static int? LevelOrAll(OptionReader reader, IReadOnlyList<string> args, string verb)
    {
        if (args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return null;
        if (args[0] == "all")
        {
            reader.Value(verb);
            return null;
        }
        return reader.Int(verb, 1, SceneList.LevelCount);
    }

    /// <summary>A folder of level files: it has to be there.</summary>
    public static string LevelFolder(OptionReader reader, string option)
    {
        var path = reader.Value(option);
        if (path.Length == 0) throw new OptionException($"{option} needs a folder name, not an empty one");
        if (File.Exists(path)) throw new OptionException($"{option}: {SafeText.Quote(path)} is a file, not a folder");
        if (!Directory.Exists(path)) throw new OptionException($"{option}: there is no folder {SafeText.Quote(path)}");
        return path;
    }
}
