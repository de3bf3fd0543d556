using System.Text.Json;
using Glassfall.Engine.Platform;

namespace Glassfall.Engine.Storage;

/// <summary>What a saved key holds.</summary>
public enum StoreValueKind
{
    Int,
    String,
}

/// <summary>
/// The saved progress: integer and string values by key, kept in one JSON file. Every write goes to disk at
/// once through a temporary file that is flushed and renamed over the old one; the previous copy stays as a
/// backup. A file the store cannot take whole (not JSON, not UTF-8, a value that is neither a string nor a
/// whole number or not the kind its key holds, larger than <see cref="MaxFileBytes"/>) is damaged: the store
/// reads the backup instead, and moves the damaged file aside (<c>progress.json.damaged</c>) before it writes
/// anything, so no copy that might still hold progress is ever overwritten. If neither copy can be read the
/// store starts empty; the game goes on.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";

    /// <summary>Ninety levels and two settings take a few kilobytes; anything over a mebibyte was not written by us.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Added to the name of a file that could not be used when it is moved aside.</summary>
    public const string DamagedSuffix = DataFiles.DamagedSuffix;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, MaxDepth = 8 };

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly Func<string, StoreValueKind?>? _kinds;
    // The bytes of progress.json as it stands on disk while it is a good copy; the next save keeps them as the
    // backup. Null when there is no main file or it could not be read: such a file must not replace the backup.
    private byte[]? _mainCopy;
    // Files found unusable at start, still to be moved aside before the first write can replace them.
    private readonly List<string> _toSetAside = new();
    private bool _backupFailing;
    private bool _syncFailing;

    /// <summary>A store in memory only.</summary>
    public KeyValueStore()
    {
    }

    /// <param name="kinds">The kind of value each key holds, or null for a key that may hold either; a saved
    /// copy with a value of the other kind is damaged.</param>
    public KeyValueStore(string folder, Log? log = null, Func<string, StoreValueKind?>? kinds = null)
    {
        Folder = folder;
        _log = log;
        _kinds = kinds;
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
        _values[key] = JsonSerializer.SerializeToElement(value, StoreJson.Default.Int32);
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonSerializer.SerializeToElement(value, StoreJson.Default.String);
        Save();
    }

    /// <summary>
    /// Logs one warning naming the saved whole numbers that <paramref name="inRange"/> refuses (a star count of 7).
    /// The values stay as they were read: the game reads them clamped, and the store never drops what it did not
    /// write itself.
    /// </summary>
    public void WarnOutOfRange(Func<string, int, bool> inRange)
    {
        var odd = _values.Where(p => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && !inRange(p.Key, v))
            .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{LogText.Escape(p.Key, 40)}: {p.Value.GetInt32()}").ToList();
        if (odd.Count == 0) return;
        var shown = string.Join(", ", odd.Take(10)) + (odd.Count > 10 ? $" and {odd.Count - 10} more" : "");
        _log?.Warning($"Saved progress in {LogText.Escape(FilePath ?? "memory")} holds values outside their range ({shown}); they are kept as they are.");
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
        var main = FilePath!;
        if (TryRead(main, out var bytes, out var problem))
        {
            _mainCopy = bytes;
            return;
        }
        if (problem != null) _toSetAside.Add(main);
        var backup = BackupPath!;
        var fromBackup = TryRead(backup, out _, out var backupProblem);
        if (backupProblem != null) _toSetAside.Add(backup);
        if (!fromBackup) _values.Clear();
        if (problem != null || backupProblem != null)
        {
            var what = problem == null ? "" : $"Saved progress in {main} {problem}; ";
            what += fromBackup ? "using the backup."
                : backupProblem != null ? $"the backup {backup} {backupProblem}; starting with no saved progress."
                : "there is no backup; starting with no saved progress.";
            _log?.Warning(char.ToUpperInvariant(what[0]) + what[1..]);
        }
        if (_toSetAside.Count > 0) SetAside();
    }

    /// <summary>Reads one copy into the store. False, with what is wrong with it, when the copy is there but
    /// cannot be taken whole; false with no problem when there is no copy at all.</summary>
    private bool TryRead(string path, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        try
        {
            if (!DataFiles.Exists(path)) return false;
            bytes = DataFiles.ReadBounded(path, MaxFileBytes, out problem);
            if (bytes == null) return false;
            var values = Parse(bytes, _kinds, out problem);
            if (values == null) return false;
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>The values of one copy, or null with the reason when any part of it is not what the store writes.</summary>
    private static Dictionary<string, JsonElement>? Parse(byte[] bytes, Func<string, StoreValueKind?>? kinds, out string? problem)
    {
        problem = null;
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "does not hold a JSON object";
                return null;
            }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Invalid UTF-8 and escaped lone surrogates ("\ud800") parse, but are no text: reading them throws.
                var name = p.Name;
                var v = p.Value;
                var fits = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString() != null && kinds?.Invoke(name) is null or StoreValueKind.String,
                    // Only whole numbers that fit an int, written as such: "2.0" or "1e2" are not what we write.
                    JsonValueKind.Number => v.TryGetInt32(out _) && kinds?.Invoke(name) is null or StoreValueKind.Int,
                    _ => false,
                };
                if (!fits)
                {
                    problem = $"holds a value the store cannot take (\"{LogText.Escape(name)}\": {LogText.Escape(v.GetRawText())})";
                    return null;
                }
                values[name] = v.Clone();
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
            return null;
        }
        catch (InvalidOperationException)
        {
            problem = "holds a key or a text that is not valid UTF-8 or Unicode";
            return null;
        }
    }

    /// <summary>Moves every unusable copy aside under a name of its own. False if one could not be moved:
    /// then nothing may be written over it.</summary>
    private bool SetAside()
    {
        while (_toSetAside.Count > 0)
        {
            var path = _toSetAside[0];
            try
            {
                if (DataFiles.Exists(path))
                {
                    var aside = DataFiles.MoveAside(path);
                    _log?.Warning($"Kept {LogText.Escape(path)} aside as {LogText.Escape(aside)}.");
                }
                _toSetAside.RemoveAt(0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Error($"Could not move {path} aside, so nothing is written over it: {e.Message}");
                return false;
            }
        }
        return true;
    }

    private void Save()
    {
        if (Folder == null) return;
        var main = FilePath!;
        try
        {
            Directory.CreateDirectory(Folder);
            if (!SetAside()) return;
            var temp = FreeTemporary(main);
            var bytes = Serialize();
            DataFiles.WriteNew(temp, bytes);
            if (_mainCopy != null) KeepBackup(_mainCopy);
            File.Move(temp, main, overwrite: true);
            // The rename is only on the disk once the folder is: without this a power cut could bring back the old name.
            var synced = PathKinds.SyncFolder(Folder);
            if (!synced && !_syncFailing) _log?.Warning($"Could not sync the folder {LogText.Escape(Folder)} to the disk.");
            _syncFailing = !synced;
            _mainCopy = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays readable in this run; the next write tries the disk again.
            _log?.Error($"Could not save progress to {LogText.Escape(main)}: {LogText.Escape(e.Message)}");
        }
    }

    /// <summary>
    /// The temporary name a copy is written under before it is renamed into place: <c>NAME.tmp</c>, cleared of
    /// whatever else stands there (a folder, a pipe, a device is moved aside). Should that fail, the first free
    /// name of <c>NAME.tmp.2</c> and on, so that nothing planted at the name can stop every save.
    /// </summary>
    private string FreeTemporary(string path)
    {
        var temp = path + ".tmp";
        try
        {
            if (DataFiles.ClearForWriting(temp) is { } aside) _log?.Warning($"Kept {LogText.Escape(temp)} aside as {LogText.Escape(aside)}.");
            return temp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (var i = 2; ; i++)
            {
                var other = temp + "." + i;
                if (!DataFiles.Exists(other)) return other;
            }
        }
    }

    /// <summary>Replaces the backup by the previous main copy through a temporary file of its own. A backup that
    /// cannot be written (a folder in its place, a full disk) is logged and never stops the save itself.</summary>
    private void KeepBackup(byte[] previous)
    {
        var backup = BackupPath!;
        string? temp = null;
        try
        {
            temp = FreeTemporary(backup);
            DataFiles.WriteNew(temp, previous);
            File.Move(temp, backup, overwrite: true);
            _backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every save, until a backup is written again.
            if (!_backupFailing) _log?.Warning($"Could not keep the backup {LogText.Escape(backup)}: {LogText.Escape(e.Message)}");
            _backupFailing = true;
            if (temp != null) DataFiles.TryDelete(temp);
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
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
