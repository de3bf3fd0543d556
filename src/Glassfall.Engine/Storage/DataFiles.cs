using System.Text;

namespace Glassfall.Engine.Storage;

/// <summary>
/// File handling for the data folder, where anything may have been planted: a link that points elsewhere, a
/// folder or a device where a file should be, a file far larger than the game ever writes. Nothing here writes
/// through a link, and nothing reads more than it was asked to.
/// </summary>
internal static class DataFiles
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
    /// a link) is removed first and the file is created exclusively, so a link is never written through.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (new FileInfo(path).Exists) File.Delete(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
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

    /// <summary>Appends text to a file, replacing a link at the path by a file of its own first.</summary>
    public static void Append(string path, string text)
    {
        RemoveLink(path);
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes. Returns null, with the reason, for
    /// anything else: a folder, a link to nothing, a file too large. The size is checked before reading and
    /// the read stops past the limit either way, since a device reports no size.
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

    /// <summary>A name or text from a file, made safe for one log line: control characters escaped, long texts cut.</summary>
    public static string Printable(string text, int maxChars = 40)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (sb.Length >= maxChars)
            {
                sb.Append('…');
                break;
            }
            var c = text[i];
            if (char.IsSurrogatePair(text, i))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
            {
                // Line breaks, terminal escapes and text-direction marks would let a file forge or hide log lines.
                sb.Append($"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
