using Glassfall.Engine.Platform;

namespace Glassfall.Engine.Storage;

/// <summary>
/// One copy of the game per data folder. Every save writes the whole of a copy's progress, so two copies on
/// one folder would overwrite each other's levels at every save; the first copy therefore holds a lock file
/// in the folder, opened exclusively for as long as it runs, and a second copy is turned away. The system
/// drops the lock when the process ends, however it ends, so a crash never leaves the folder locked; the
/// empty file itself stays behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "glassfall.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream? stream, bool inUse, string? message)
    {
        Folder = folder;
        _stream = stream;
        InUse = inUse;
        Message = message;
    }

    public string Folder { get; }

    /// <summary>True while this copy holds the folder.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>Another copy of the game holds the folder: this one must not start.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock is not held, as one line for the player; null when it is.</summary>
    public string? Message { get; }

    /// <summary>
    /// Takes the lock on a folder, creating the folder if needed. When another copy holds it, the result is
    /// <see cref="InUse"/>. When the lock file cannot be made at all (a read-only folder), the result holds
    /// nothing and says why: such a folder takes no saves either, so the game may go on.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A link planted in the lock's place would make us create or hold a file somewhere else, and a folder
            // or a pipe would turn the lock off: the link is removed, the others are moved aside like damage.
            DataFiles.MakeRoomForFile(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream, inUse: false, message: null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(folder, null, inUse: true,
                $"Glassfall is already running with the data folder {LogText.Escape(folder)}; close it first, or give this copy another --data-dir.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null, inUse: false,
                $"cannot lock the data folder {LogText.Escape(folder)} ({LogText.Escape(e.Message)}); a second copy of the game would not be noticed.");
        }
    }

    /// <summary>
    /// Takes the lock for a host at start-up. False, with the reason written as one line to
    /// <paramref name="errors"/>, when another copy holds the folder and this one must exit. A lock that cannot
    /// be made is written as a warning and the run goes on. No folder (progress in memory only) needs no lock.
    /// </summary>
    public static bool TryStart(string? folder, TextWriter errors, out DataFolderLock? held)
    {
        held = null;
        if (folder == null) return true;
        var taken = Take(folder);
        if (taken.InUse)
        {
            errors.WriteLine(taken.Message);
            return false;
        }
        if (taken.Message != null) errors.WriteLine("Glassfall: warning: " + taken.Message);
        held = taken;
        return true;
    }

    // The exclusive open fails with EWOULDBLOCK from flock on Linux and macOS, with a sharing violation on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult is 11 or 35 || (uint)e.HResult is 0x80070020 or 0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
