using System.Runtime.InteropServices;

namespace Glassfall.Engine.Storage;

/// <summary>What stands at a path.</summary>
public enum PathKind
{
    Missing,
    /// <summary>A plain file: the only kind the game reads or writes.</summary>
    File,
    Folder,
    /// <summary>A pipe, a device or a socket: opening one may block for ever, and reading one may never end.</summary>
    Special,
}

/// <summary>
/// Tells a plain file from a pipe or a device before anything is opened. Opening a named pipe blocks until
/// the other end is opened too, and a device such as /dev/zero never ends, so the game never opens either: it
/// looks at the kind first (following links, as an open would) and refuses what is not a plain file.
/// </summary>
public static class PathKinds
{
    /// <summary>The kind of what the path names, after following links; a dangling link is missing.</summary>
    public static PathKind Of(string path)
    {
        if (path.Length == 0) return PathKind.Missing;
        if (Directory.Exists(path)) return PathKind.Folder;
        if (!File.Exists(path)) return PathKind.Missing;
        var mode = OperatingSystem.IsLinux() ? LinuxMode(path) : OperatingSystem.IsMacOS() ? MacMode(path) : null;
        return mode switch
        {
            null => PathKind.File,
            var m when (m & FileTypeMask) == RegularFile => PathKind.File,
            var m when (m & FileTypeMask) == Directory_ => PathKind.Folder,
            _ => PathKind.Special,
        };
    }

    /// <summary>Whether the path names a pipe, a device or a socket.</summary>
    public static bool IsSpecial(string path) => Of(path) == PathKind.Special;

    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Directory_ = 0x4000;

    // statx has one layout on every Linux architecture; its mode is the 16 bits at byte 28.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // struct stat with 64-bit inodes: dev_t (4 bytes), then the 16-bit mode.
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int MacStatArm(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int MacStatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    private static int? LinuxMode(string path)
    {
        try
        {
            var buffer = new byte[StatxSize];
            if (StatX(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, StatxModeOffset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static int? MacMode(string path)
    {
        try
        {
            var buffer = new byte[256];
            var ok = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? MacStatArm(path, buffer) : MacStatIntel(path, buffer);
            return ok != 0 ? null : BitConverter.ToUInt16(buffer, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>
    /// Writes a folder's entries to the disk, so a file just renamed into it keeps its new name through a power
    /// cut, not only through a crash of the game. Only Linux and macOS need it (and allow it); false when it failed.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        try
        {
            // O_RDONLY | O_CLOEXEC (whose value differs between the two); a folder opened read-only can be synced.
            var flags = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
            var fd = Open(folder, flags);
            if (fd < 0) return false;
            var ok = FSync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
