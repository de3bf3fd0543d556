using System.Text;
using System.Text.Json;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// What the solver and its worker processes say to each other: one JSON object a line. The solver writes a
/// play to try, <c>{"level": 4, "seconds": 8.5, "script": "2.5 pull -1.16 0.31\n"}</c>; the worker answers
/// <c>{"won": true, "down": 3, "thrown": 1, "stars": 3}</c>, or <c>{"error": "..."}</c> when the play could
/// not be run. The proofs ask for a level's proofs, <c>{"prove": 32}</c>, and are answered with its problems,
/// <c>{"problems": ["level 32: ..."]}</c> (none when it passes). Every line is read as outside input: its
/// length, members and numbers are bounded.
/// </summary>
public static class WorkerProtocol
{
    /// <summary>The longest line either side accepts, in characters. A play of nine throws is under 300.</summary>
    public const int MaxLine = 64 * 1024;

    public static string EncodeRequest(PlayRequest r) => Write(w =>
    {
        w.WriteNumber("level", r.Level);
        w.WriteNumber("seconds", r.Seconds);
        w.WriteString("script", r.Script);
    });

    public static string EncodeResult(PlayResult r) => Write(w =>
    {
        w.WriteBoolean("won", r.Won);
        w.WriteNumber("down", r.Down);
        w.WriteNumber("thrown", r.Thrown);
        w.WriteNumber("stars", r.Stars);
    });

    public static string EncodeProveRequest(int level) => Write(w => w.WriteNumber("prove", level));

    /// <summary>Most problems an answer carries; a level with more says so in its last one.</summary>
    public const int MaxProblems = 50;

    public static string EncodeProblems(IReadOnlyList<string> problems) => Write(w =>
    {
        w.WriteStartArray("problems");
        var kept = problems.Count > MaxProblems ? MaxProblems - 1 : problems.Count;
        foreach (var p in problems.Take(kept)) w.WriteStringValue(p);
        if (kept < problems.Count) w.WriteStringValue($"... and {problems.Count - kept} more problems");
        w.WriteEndArray();
    });

    /// <summary>Whether a request line asks for a level's proofs rather than a play, and for which level.</summary>
    public static int? DecodeProveRequest(string line) => Read(line, root =>
    {
        if (!root.TryGetProperty("prove", out _)) return (int?)null;
        Only(root, "prove");
        return Int(root, "prove", 1, SceneList.LevelCount);
    });

    /// <summary>Reads the answer to a proof request: the problems, or the worker's error as a <see cref="WorkerException"/>.</summary>
    public static IReadOnlyList<string> DecodeProblems(string line) => Read(line, root =>
    {
        if (root.TryGetProperty("error", out var e))
            throw new WorkerException(e.ValueKind == JsonValueKind.String ? e.GetString()! : "the worker failed");
        Only(root, "problems");
        if (!root.TryGetProperty("problems", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxProblems)
            throw new FormatException($"problems must be a list of at most {MaxProblems} texts");
        return list.EnumerateArray().Select(p => p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new FormatException("a problem must be a text")).ToList();
    });

    public static string EncodeError(string message) => Write(w => w.WriteString("error", message));

    /// <summary>Reads a request line; a line that is not one throws a <see cref="FormatException"/> that says why.</summary>
    public static PlayRequest DecodeRequest(string line) => Read(line, root =>
    {
        Only(root, "level", "seconds", "script");
        var level = Int(root, "level", 1, SceneList.LevelCount);
        var seconds = Number(root, "seconds", 0, Simulation.MaxSeconds);
        if (!root.TryGetProperty("script", out var s) || s.ValueKind != JsonValueKind.String)
            throw new FormatException("script must be a string");
        return new PlayRequest(level, s.GetString()!, seconds);
    });

    /// <summary>Reads an answer line: the result, or the worker's error as a <see cref="WorkerException"/>.</summary>
    public static PlayResult DecodeAnswer(string line) => Read(line, root =>
    {
        if (root.TryGetProperty("error", out var e))
            throw new WorkerException(e.ValueKind == JsonValueKind.String ? e.GetString()! : "the worker failed");
        Only(root, "won", "down", "thrown", "stars");
        if (!root.TryGetProperty("won", out var won) || won.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new FormatException("won must be true or false");
        return new PlayResult(won.GetBoolean(), Int(root, "down", 0, 10000), Int(root, "thrown", 0, 100), Int(root, "stars", 0, 3));
    });

    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static T Read<T>(string line, Func<JsonElement, T> read)
    {
        if (line.Length > MaxLine) throw new FormatException($"the line is longer than {MaxLine} characters");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new FormatException("not a JSON line: " + e.Message);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the line must hold a JSON object");
            return read(doc.RootElement);
        }
    }

    private static void Only(JsonElement root, params string[] names)
    {
        foreach (var p in root.EnumerateObject())
        {
            if (!names.Contains(p.Name)) throw new FormatException($"unknown member \"{p.Name}\"");
        }
    }

    private static int Int(JsonElement root, string name, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min || i > max)
            throw new FormatException($"{name} must be a whole number from {min} to {max}");
        return i;
    }

    private static float Number(JsonElement root, string name, float min, float max)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new FormatException($"{name} must be a number");
        var f = (float)v.GetDouble();
        if (!float.IsFinite(f) || f < min || f > max) throw new FormatException($"{name} must be from {min} to {max}");
        return f;
    }
}

/// <summary>A worker could not run a play, or stopped answering.</summary>
public sealed class WorkerException(string message) : Exception(message);
