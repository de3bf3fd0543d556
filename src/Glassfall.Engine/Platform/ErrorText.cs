namespace Glassfall.Engine.Platform;

/// <summary>What went wrong, in one line, causes included.</summary>
public static class ErrorText
{
    /// <summary>Causes deeper than this are not followed.</summary>
    public const int MaxDepth = 8;

    public const string CauseSeparator = "; caused by: ";

    /// <summary>
    /// The exception's message followed by each inner exception's, outermost first, so a "see inner exception"
    /// keeps what it points at: "The SSL connection could not be established, see inner exception.; caused by:
    /// Cannot determine the frame size or a corrupted frame was received." Wrappers that only gather other
    /// exceptions are passed through, a cause that the message before it already says ("Connection refused
    /// (host:port)" over "Connection refused") is left out, and line breaks become spaces.
    /// </summary>
    public static string Chain(Exception error)
    {
        var parts = new List<string>();
        Exception? e = error;
        for (var depth = 0; e != null && depth < MaxDepth; depth++, e = e.InnerException)
        {
            if (e is AggregateException { InnerExceptions.Count: 1 }) continue;
            var message = OneLine(e.Message);
            if (message.Length > 0 && (parts.Count == 0 || !parts[^1].Contains(message, StringComparison.Ordinal))) parts.Add(message);
        }
        return parts.Count == 0 ? error.GetType().Name : string.Join(CauseSeparator, parts);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
