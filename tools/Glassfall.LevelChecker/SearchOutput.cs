using Glassfall.Hosting;

namespace Glassfall.LevelChecker;

/// <summary>Where a play found by --search goes: its --out file, or standard output.</summary>
public static class SearchOutput
{
    /// <summary>
    /// Writes the play and returns the exit code. The file could be written before the search began; should that
    /// have changed since, one line says so and the play goes to standard output, so a long search is never lost.
    /// </summary>
    public static int Write(string? outFile, string play, TextWriter output, TextWriter error)
    {
        if (outFile == null)
        {
            output.Write(play);
            return 0;
        }
        try
        {
            File.WriteAllText(outFile, play);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Glassfall.LevelChecker: --out: cannot write {SafeText.Quote(outFile)}: {SafeText.Escape(e.Message)}; the play follows on stdout");
            output.Write(play);
            return 1;
        }
    }
}
