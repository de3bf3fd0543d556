using Glassfall.Desktop.Logging;
using Glassfall.Engine;

namespace Glassfall.Desktop;

/// <summary>The window's log: every line into the data folder's log file; the console shows what the engine echoes.</summary>
public sealed partial class DesktopHost
{
    /// <summary>Where every line of the log is kept; null for none (no data folder, or one that takes no file).</summary>
    internal LogFile? LogFile { get; init; }

    /// <param name="before">Warnings from before the engine was made (the sound output's), one a line.</param>
    private void KeepLog(GameEngine engine, string before)
    {
        if (LogFile is { } file)
        {
            // What the engine said while it was being made, then everything as it comes.
            foreach (var line in engine.Log.Lines) file.Write(line);
            engine.Log.Written += file.Write;
        }
        foreach (var line in before.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) engine.Log.Warning(line);
    }
}
