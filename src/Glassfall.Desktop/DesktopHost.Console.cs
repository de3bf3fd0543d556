using Glassfall.Desktop.Logging;
using Glassfall.Engine;

namespace Glassfall.Desktop;

/// <summary>The window's log: every line into the data folder's log file; the console shows what the engine echoes.</summary>
public sealed partial class DesktopHost
{
    /// <summary>Where every line of the log is kept; null for none (no data folder, or one that takes no file).</summary>
    internal LogFile? LogFile { get; init; }

    private void KeepLog(GameEngine engine)
    {
        if (LogFile is not { } file) return;
        // What the engine said while it was being made, then everything as it comes.
        foreach (var line in engine.Log.Lines) file.Write(line);
        engine.Log.Written += file.Write;
    }
}
