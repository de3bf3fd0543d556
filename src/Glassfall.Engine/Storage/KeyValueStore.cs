using System.Text.Json;
using Glassfall.Engine.Platform;

namespace Glassfall.Engine.Storage;

/// <summary>
/// The saved progress: integer and string values by key, kept in one JSON file. Every write goes to disk at
/// once through a temporary file that is flushed and renamed over the old one; the previous copy stays as a
/// backup. A file that cannot be read falls back to the backup, and then to an empty store; the game goes on.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    // False while the file on disk is one that could not be read: it must not replace a good backup.
    private bool _mainFileReadable = true;

    /// <summary>A store in memory only.</summary>
    public KeyValueStore()
    {
    }

    public KeyValueStore(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    private string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = JsonSerializer.SerializeToElement(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonSerializer.SerializeToElement(value);
        Save();
    }

    /// <summary>Every key with its value (int or string), sorted by key.</summary>
    public SortedDictionary<string, object> Snapshot()
    {
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _values)
        {
            d[k] = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : (object)(v.GetString() ?? "");
        }
        return d;
    }

    private void Load()
    {
        if (TryRead(FilePath!)) return;
        if (File.Exists(FilePath!))
        {
            _mainFileReadable = false;
            _log?.Warning($"Saved progress in {FilePath} is unreadable; using the backup.");
        }
        if (TryRead(BackupPath!)) return;
        _values.Clear();
    }

    private bool TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            _values.Clear();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Only what the store writes comes back: whole numbers that fit an int, and strings.
                if (p.Value.ValueKind == JsonValueKind.String || (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)))
                {
                    _values[p.Name] = p.Value.Clone();
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (Folder == null) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = FilePath + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        w.WritePropertyName(k);
                        v.WriteTo(w);
                    }
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            if (_mainFileReadable && File.Exists(FilePath!)) File.Copy(FilePath!, BackupPath!, overwrite: true);
            File.Move(temp, FilePath!, overwrite: true);
            _mainFileReadable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays readable in this run; the next write tries the disk again.
            _log?.Error($"Could not save progress to {FilePath}: {e.Message}");
        }
    }

    /// <summary>The user's data folder: $XDG_DATA_HOME/glassfall, or %LOCALAPPDATA%\Glassfall on Windows.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glassfall");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "glassfall");
    }
}
