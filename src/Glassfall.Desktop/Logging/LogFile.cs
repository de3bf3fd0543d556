using System.Globalization;
using System.Text;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;

namespace Glassfall.Desktop.Logging;

/// <summary>
/// Every line of the game's log, kept in <c>glassfall.log</c> in the data folder: what the console no longer
/// shows (the advert and feed diagnostics), for a player's bug report. Bounded: a file that reaches
/// <see cref="MaxBytes"/> is moved to <c>glassfall.log.1</c> (the one before it goes) and a new one begun;
/// each start begins a new file the same way, so the last session's log is always there whole. A link planted
/// in place of either file is removed, never written through. A file that cannot be written turns the log
/// file off with one warning; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string Name = "glassfall.log";

    /// <summary>Largest a log file grows before it is rotated; two files at most are kept.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Longest line written, in characters; the rest of a longer one is cut with a mark.</summary>
    public const int MaxLine = 2000;

    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream? _stream;
    private long _written;

    private LogFile(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
    }

    public string Path => _path;

    /// <summary>Opens a new log file in <paramref name="folder"/>, the last one kept as the rotated copy; null (after a
    /// line on <paramref name="errors"/>) when it cannot be made.</summary>
    public static LogFile? Open(string folder, TextWriter errors, long maxBytes = MaxBytes)
    {
        var file = new LogFile(System.IO.Path.Combine(folder, Name), maxBytes);
        try
        {
            Directory.CreateDirectory(folder);
            file.Rotate();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Glassfall: warning: no log file in {Hosting.SafeText.Quote(folder)}: {Hosting.SafeText.Escape(e.Message)}");
            file.Dispose();
            return null;
        }
    }

    /// <summary>Writes one line of the log: the frame, the level and the text (control characters escaped).</summary>
    public void Write(LogLine line)
    {
        if (_stream == null) return;
        var text = Plain(line.Text);
        var level = line.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        var bytes = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{line.Frame,7} {level,-7} {text}\n"));
        try
        {
            if (_written > 0 && _written + bytes.Length > _maxBytes) Rotate();
            _stream.Write(bytes);
            _stream.Flush();
            _written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk, a folder taken away: the game goes on without its log file.
            Console.Error.WriteLine($"Glassfall: warning: the log file stopped: {Hosting.SafeText.Escape(e.Message)}");
            Dispose();
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The current file becomes the rotated copy (replacing the one before) and a new, empty file is begun.</summary>
    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        var old = _path + ".1";
        DataFiles.RemoveLink(old);
        DataFiles.RemoveLink(_path);
        if (File.Exists(_path)) File.Move(_path, old, overwrite: true);
        // CreateNew: nothing planted between the move and here is opened, a link least of all.
        _stream = new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        _written = 0;
    }

    /// <summary>The text on one line, its control characters escaped and its length capped.</summary>
    internal static string Plain(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxLine) + 16);
        foreach (var c in text)
        {
            if (sb.Length >= MaxLine)
            {
                sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
                break;
            }
            if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
