using System.Globalization;
using System.Text.Json;

namespace Glassfall.Engine.Platform;

/// <summary>Custom analytics events: a name and a small dictionary of parameters.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>Keeps the events in memory and, when a file is given, appends each one to it as a JSON line.
/// A symbolic link found at the file's place is replaced by a file of its own, and a folder, a pipe or a device
/// there is moved aside, never opened. The file keeps to its last <see cref="MaxFileBytes"/>: a line that would
/// take it past that first moves it to <c>NAME.1</c> (dropping the older one) and starts a new file. A run never
/// drops its own events, so it moves the file aside at most once: the older file it made holds this run too.</summary>
public sealed class Analytics : IAnalytics
{
    public const int MaxFileBytes = 1 << 20;

    private readonly string? _file;
    private readonly List<AnalyticsEvent> _events = new();
    private long _size = -1;
    private bool _rotated;

    public Analytics(string? file = null) => _file = file;

    /// <summary>The older file the current one becomes when it is full.</summary>
    public string? OlderFile => _file == null ? null : _file + ".1";

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var copy = new Dictionary<string, object>(parameters);
        _events.Add(new AnalyticsEvent(name, copy));
        if (_file == null) return;
        try
        {
            var dir = Path.GetDirectoryName(_file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var line = Line(name, copy) + "\n";
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line);
            if (_size < 0) _size = Storage.PathKinds.Of(_file) == Storage.PathKind.File ? new FileInfo(_file).Length : 0;
            if (_size + bytes > MaxFileBytes && _size > 0 && !_rotated)
            {
                Storage.DataFiles.RemoveLink(OlderFile!);
                File.Move(_file, OlderFile!, overwrite: true);
                _rotated = true;
                _size = 0;
            }
            // A link planted in place of the file is replaced, never written through.
            Storage.DataFiles.Append(_file, line);
            _size += bytes;
        }
        catch (IOException)
        {
            // Analytics never stops the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or JsonException or InvalidOperationException)
        {
            // A value JSON cannot hold (NaN, infinity, a cycle): the event stays in memory only.
        }
    }

    /// <summary>
    /// An event as its JSON line, <c>{"name":…,"parameters":{…}}</c>, written value by value: the parameters are
    /// numbers, texts and flags, and the first line of a run would otherwise pay for the serializer's reflection
    /// over the values' types. Anything else is handed to the serializer, which writes it as it always did.
    /// </summary>
    public static string Line(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case null: w.WriteNullValue(); break;
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case float f: w.WriteNumberValue(f); break;
                    case double d: w.WriteNumberValue(d); break;
                    case decimal m: w.WriteNumberValue(m); break;
                    default: JsonSerializer.Serialize(w, value, value.GetType()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>The device's UI language as a two-letter code and its English name.</summary>
public interface IDeviceLanguage
{
    CultureInfo Culture { get; }
}

public sealed class SystemLanguage : IDeviceLanguage
{
    public CultureInfo Culture => FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>LANGUAGE, LC_ALL, LC_MESSAGES and LANG win on Linux; otherwise the UI culture.</summary>
    public static CultureInfo FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // LANGUAGE is a list of preferences ("ja:en"); the others hold one locale.
            foreach (var entry in v.Split(':'))
            {
                var tag = entry.Split('.')[0].Split('@')[0].Replace('_', '-');
                if (tag is "C" or "POSIX" or "") continue;
                try
                {
                    var culture = CultureInfo.GetCultureInfo(tag);
                    // ICU makes up a culture for any well-formed name; only real ones count.
                    if (!culture.CultureTypes.HasFlag(CultureTypes.UserCustomCulture)) return culture;
                }
                catch (CultureNotFoundException)
                {
                }
            }
        }
        return CultureInfo.CurrentUICulture;
    }
}

public sealed class FixedLanguage(CultureInfo culture) : IDeviceLanguage
{
    public CultureInfo Culture { get; } = culture;
}

/// <summary>Opens store and web links in the system's handler.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Records links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}

/// <summary>Ends the application.</summary>
public interface IQuit
{
    void Quit();
}

public sealed class RecordingQuit : IQuit
{
    public int Count { get; private set; }

    public void Quit() => Count++;
}
