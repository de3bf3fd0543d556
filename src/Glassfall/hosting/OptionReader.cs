using System.Globalization;
using System.Text;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;

namespace Glassfall.Hosting;

/// <summary>A bad command-line value; its message is the one line the program prints before it exits with 2.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>
/// Reads a command line one option at a time, for the window, the headless runner and the tools alike, so a
/// mistake gets the same one-line message wherever it is made. Every value is bounded here: numbers to their
/// range, paths to what they can name (an output file is never a folder nor under a file).
/// </summary>
public sealed class OptionReader(IReadOnlyList<string> args)
{
    /// <summary>The longest stretch of game seconds a run may ask for.</summary>
    public const float OneDay = 86_400f;

    private int _next;

    /// <summary>Moves to the next option; false at the end of the line.</summary>
    public bool Next(out string option)
    {
        if (_next >= args.Count)
        {
            option = "";
            return false;
        }
        option = args[_next++];
        return true;
    }

    public string Value(string option) =>
        _next < args.Count ? args[_next++] : throw new OptionException($"{option} needs a value");

    public int Int(string option, int min, int max)
    {
        var text = Value(option);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new OptionException($"{option} needs a whole number from {min} to {max}, not {SafeText.Quote(text)}");
    }

    /// <summary>Game seconds from 0 to a day.</summary>
    public float Seconds(string option)
    {
        var text = Value(option);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && f <= OneDay
            ? f
            : throw new OptionException($"{option} needs a number of seconds from 0 to {OneDay:0}, not {SafeText.Quote(text)}");
    }

    public CultureInfo Culture(string option)
    {
        var text = Value(option);
        try
        {
            var culture = CultureInfo.GetCultureInfo(text);
            // ICU makes up a culture for any well-formed name; only the ones it knows count.
            if (!culture.CultureTypes.HasFlag(CultureTypes.UserCustomCulture) && culture.Name.Length > 0) return culture;
        }
        catch (CultureNotFoundException)
        {
        }
        throw new OptionException($"{option} needs a language tag such as ar-EG or ja-JP, not {SafeText.Quote(text)}");
    }

    /// <summary>A file to read: not empty, not a folder, not a pipe or a device. Whether it exists is found when it is read.</summary>
    public string InputFile(string option)
    {
        var path = Value(option);
        if (path.Length == 0) throw new OptionException($"{option} needs a file name, not an empty one");
        if (Directory.Exists(path)) throw new OptionException($"{option}: {SafeText.Quote(path)} is a folder, not a file");
        RefuseSpecial(option, path);
        return path;
    }

    /// <summary>A pipe would block the open for ever and a device never ends: neither is read or written.</summary>
    private static void RefuseSpecial(string option, string path)
    {
        if (PathKinds.IsSpecial(path)) throw new OptionException($"{option}: {SafeText.Quote(path)} is a pipe or a device, not a file");
    }

    /// <summary>A file to write: not empty, not a folder, and not under a file.</summary>
    public string OutputFile(string option)
    {
        var path = Value(option);
        if (path.Length == 0) throw new OptionException($"{option} needs a file name, not an empty one");
        if (Directory.Exists(path)) throw new OptionException($"{option}: {SafeText.Quote(path)} is a folder, not a file");
        RefuseSpecial(option, path);
        RefuseUnderAFile(option, path);
        return path;
    }

    /// <summary>A folder to write into, made if missing: not empty, not a file, and not under a file.</summary>
    public string OutputFolder(string option)
    {
        var path = Value(option);
        if (path.Length == 0) throw new OptionException($"{option} needs a folder name, not an empty one");
        if (File.Exists(path)) throw new OptionException($"{option}: {SafeText.Quote(path)} is a file, not a folder");
        RefuseUnderAFile(option, path);
        return path;
    }

    public static OptionException Unknown(string option) => new($"unknown option {SafeText.Quote(option)}");

    /// <summary>
    /// Checks that <paramref name="path"/> can be written before a run spends its time: makes its missing
    /// folders and opens it for writing, leaving nothing behind that was not there.
    /// </summary>
    public static void ProbeOutputFile(string option, string path)
    {
        RefuseSpecial(option, path);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OptionException($"{option}: cannot write {SafeText.Quote(path)}: {SafeText.Escape(e.Message)}");
        }
    }

    /// <summary>The folder counterpart of <see cref="ProbeOutputFile"/>: makes it and writes a scratch file in it.</summary>
    public static void ProbeOutputFolder(string option, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".glassfall-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OptionException($"{option}: cannot write into {SafeText.Quote(path)}: {SafeText.Escape(e.Message)}");
        }
    }

    private static void RefuseUnderAFile(string option, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException($"{option}: {SafeText.Quote(path)} is not a usable path");
        }
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) throw new OptionException($"{option}: {SafeText.Quote(path)} is under {SafeText.Quote(dir)}, which is a file");
            if (Directory.Exists(dir)) return;
        }
    }
}

/// <summary>Outside text made safe to print in a message: control characters escaped, long text cut.</summary>
public static class SafeText
{
    /// <summary>Characters of outside text a message shows at most.</summary>
    public const int MaxShown = 120;

    /// <summary>
    /// Escapes every control character (C0, DEL and C1, so no terminal escape sequence gets through), lone
    /// surrogates and the invisible format characters as \xNN or \uNNNN, and cuts the text after
    /// <see cref="MaxShown"/> characters: the log's own escaping, at a message's length.
    /// </summary>
    public static string Escape(string text) => LogText.Escape(text, MaxShown);

    /// <summary>The escaped text between single quotes.</summary>
    public static string Quote(string text) => "'" + Escape(text) + "'";
}
