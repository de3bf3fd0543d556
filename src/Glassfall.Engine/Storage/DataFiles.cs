using System.Text;

namespace Glassfall.Engine.Storage;

/// <summary>
/// File handling for the data folder, where anything may have been planted: a link that points elsewhere, a
/// folder or a device where a file should be, a file far larger than the game ever writes. Nothing here writes
/// through a link, and nothing reads more than it was asked to.
/// </summary>
public static class DataFiles
{
    /// <summary>Whether anything at all stands at the path: a file, a folder, or a link, dangling or not.</summary>
    public static bool Exists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || Directory.Exists(path);
    }

    /// <summary>Removes a symbolic link at the path (never its target), so what is written next makes a new file.</summary>
    public static void RemoveLink(string path)
    {
        if (new FileInfo(path).LinkTarget != null) File.Delete(path);
    }

    /// <summary>Writes a new file at the path and flushes it to the disk. Whatever stood there before (a file,
    /// a link) is removed first and the file is created exclusively, so a link is never written through; a
    /// folder, a pipe or a device in its place is moved aside (<see cref="MoveAside"/>), never opened.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        ClearForWriting(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Leaves nothing at the path, or a plain file of our own: a link is removed, a folder, a pipe or a
    /// device is moved aside. Returns the name it was moved to, if it was.</summary>
    public static string? ClearForWriting(string path)
    {
        var aside = MakeRoomForFile(path, out var kind);
        if (kind == PathKind.File && new FileInfo(path).Exists) File.Delete(path);
        return aside;
    }

    /// <summary>Leaves nothing at the path, or a plain file: a link is removed, a folder, a pipe or a device is
    /// moved aside, never opened. Returns the name it was moved to, if it was.</summary>
    public static string? MakeRoomForFile(string path) => MakeRoomForFile(path, out _);

    // The kind is what stood at the path once a link there had gone.
    private static string? MakeRoomForFile(string path, out PathKind kind)
    {
        RemoveLink(path);
        kind = PathKinds.Of(path);
        return kind is PathKind.Folder or PathKind.Special ? MoveAside(path) : null;
    }

    /// <summary>Added to the name of a file that could not be used when it is moved aside.</summary>
    public const string DamagedSuffix = ".damaged";

    // Earlier damaged copies are kept too, up to this many of each file; past it the last name is reused.
    private const int MaxDamagedCopies = 20;

    /// <summary>Moves what stands at the path (a file, a folder, a pipe, a link) to the first free name of
    /// <c>NAME.damaged</c>, <c>NAME.damaged.2</c> and on, and returns that name. Never opens it.</summary>
    public static string MoveAside(string path)
    {
        // Past the last name a file replaces the last copy; a folder there is never replaced, and the move fails.
        var aside = AsideName(path);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        return aside;
    }

    private static string AsideName(string path)
    {
        var name = path + DamagedSuffix;
        for (var i = 2; i <= MaxDamagedCopies && Exists(name); i++) name = path + DamagedSuffix + "." + i;
        return name;
    }

    /// <summary>Removes a file left over by a write that failed, if it can.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (new FileInfo(path).Exists) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Appends text to a file, replacing a link at the path by a file of its own first; a folder, a
    /// pipe or a device in its place is moved aside, never opened.</summary>
    public static void Append(string path, string text)
    {
        MakeRoomForFile(path);
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes. Returns null, with the reason, for
    /// anything else: a folder, a link to nothing, a pipe or a device, a file too large. The kind and the size are
    /// checked before anything is opened, and the read stops past the limit either way, in case the file grows.
    /// </summary>
    public static byte[]? ReadBounded(string path, int maxBytes, out string? problem)
    {
        problem = null;
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            problem = "is a folder";
            return null;
        }
        if (!info.Exists)
        {
            problem = "is missing";
            return null;
        }
        var target = info.LinkTarget == null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
        if (target == null || !target.Exists)
        {
            problem = "is a link to nothing";
            return null;
        }
        if (PathKinds.Of(path) != PathKind.File)
        {
            problem = "is not a plain file (a pipe or a device)";
            return null;
        }
        if (target.Length > maxBytes)
        {
            problem = $"is larger than {maxBytes} bytes";
            return null;
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(target.Length + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    problem = $"is larger than {maxBytes} bytes";
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return buffer.AsSpan(0, total).ToArray();
    }
}
