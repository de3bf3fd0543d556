/*
 * Reads the options, settles which files to treat, then formats them one after another through
 * LevelFormatter. Option errors end the run before any file is touched. After that a file that
 * fails is reported and counted while the rest still get their turn, and the exit code is 1 if any
 * failed. Text is compared before writing, so a second run over formatted files writes nothing.
 */
using System.Text;
using Glassfall.Hosting;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// <c>--format FILE|all [--levels DIR]</c>: rewrites a level file, or every level file of the source tree,
/// in the one-object-a-line form. A file already in that form is left untouched.
/// </summary>
public static class FormatCommand
{
    public const string Usage = "usage: --format FILE|all [--levels DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? folder = null;
        string target;
        try
        {
            var reader = new OptionReader(args);
            // The word "all" is matched before any file lookup, so a file of that name has to be
            // given as ./all.
            target = args.Count > 0 && args[0] == "all" ? reader.Value("--format") : reader.InputFile("--format");
            if (target != "all" && !File.Exists(target)) throw new OptionException($"--format: there is no file {SafeText.Quote(target)}");
            while (reader.Next(out var option))
            {
                if (option != "--levels") throw OptionReader.Unknown(option);
                folder = ToolArgs.LevelFolder(reader, option);
            }
            if (folder != null && target != "all") throw new OptionException("--levels goes with --format all, not with one file");
        }
        catch (OptionException e)
        {
            return ToolArgs.Refuse(error, e);
        }
        IEnumerable<string> files;
        if (target == "all")
        {
            folder ??= SourceLevelFolder();
            if (folder == null || !Directory.Exists(folder))
            {
                error.WriteLine("error: no src/Glassfall/content/levels above the current folder; give --levels DIR");
                return 2;
            }
            // Only levels 1 to LevelCount are visited; numbers without a file are skipped
            // silently, and other files in the folder are ignored.
            files = Enumerable.Range(1, SceneList.LevelCount).Select(n => LevelLoader.PathOf(n, folder)).Where(File.Exists);
        }
        else
        {
            files = [target];
        }

        var bad = 0;
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            try
            {
                // The length is checked before reading, so a huge file is not loaded into memory.
                if (new FileInfo(path).Length > LevelFormatter.MaxBytes) throw new FormatterException($"{name}: larger than {LevelFormatter.MaxBytes / 1024} KiB; not a level file.");
                var text = File.ReadAllText(path);
                var formatted = LevelFormatter.Format(text, name);
                // ReadAllText drops a byte order mark, so a file that differs only by one counts
                // as formatted and keeps it. Line ends do count: the formatter ends its lines with
                // \n, so a file with \r\n is rewritten.
                if (formatted == text)
                {
                    output.WriteLine($"{name}: already one object a line");
                    continue;
                }
                // Written beside it and moved over it, so a failed write never leaves half a level.
                var temp = path + ".formatting";
                File.WriteAllText(temp, formatted, new UTF8Encoding(false));
                File.Move(temp, path, overwrite: true);
                output.WriteLine($"{name}: formatted");
            }
            catch (Exception e) when (e is FormatterException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(e is FormatterException ? e.Message : $"{name}: {e.Message}");
                bad++;
            }
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>The level files of the source tree: src/Glassfall/content/levels in the first folder upwards that
    /// holds the solution.</summary>
    public static string? SourceLevelFolder()
    {
        // Parent is null at the root of the drive, which ends the search. The returned folder
        // itself is not checked for existence here; Run does that.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glassfall.slnx"))) return Path.Combine(dir.FullName, "src", "Glassfall", "content", "levels");
        }
        return null;
    }
}
