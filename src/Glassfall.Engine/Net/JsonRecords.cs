using System.Text.Json;

namespace Glassfall.Engine.Net;

/// <summary>A text that could not be read into a record: not JSON, not an object, too large or a member of the
/// wrong type. The message says which.</summary>
public sealed class JsonRecordException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads a JSON object into a record by the exact names of its public fields and properties: case counts,
/// absent members keep the record's defaults, unknown members are ignored, and a member of the wrong JSON type
/// (a string for a number, a fraction for an integer) fails the whole text.
/// </summary>
public static class JsonRecords
{
    /// <summary>Deepest nesting a text may have; our records are two levels deep.</summary>
    public const int MaxDepth = 16;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    /// <summary>Reads <paramref name="text"/> into a new <typeparamref name="T"/>; throws <see cref="JsonRecordException"/>
    /// for anything else than an object of the right shape within <paramref name="maxChars"/> characters.</summary>
    public static T Read<T>(string? text, int maxChars) where T : class, new()
    {
        if (text == null) throw new JsonRecordException("There is no text.");
        if (text.Length > maxChars) throw new JsonRecordException($"The text is longer than {maxChars} characters.");
        var first = FirstSignificant(text);
        if (first != '{')
            throw new JsonRecordException(first == '\0' ? "The text is empty." : "The top level is not a JSON object.");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonRecordException("The top level is not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new JsonRecordException(Describe(e), e);
        }
    }

    private static char FirstSignificant(string text)
    {
        foreach (var c in text)
        {
            if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF') continue;
            return c;
        }
        return '\0';
    }

    // The serializer's message names the CLR type; the player's log needs only where the text went wrong.
    private static string Describe(JsonException e)
    {
        var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
        var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
        return e.InnerException is FormatException or InvalidOperationException || e.Message.Contains("could not be converted")
            ? $"A member has the wrong type{where}{line}."
            : $"The text is not valid JSON{where}{line}.";
    }
}
