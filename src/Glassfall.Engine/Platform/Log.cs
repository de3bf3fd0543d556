namespace Glassfall.Engine.Platform;

public enum LogLevel
{
    Normal,
    Warning,
    Error,
}

public sealed record LogLine(long Frame, LogLevel Level, string Text);

/// <summary>The platform log: plain lines at three levels. Lines are kept for the headless report, handed to
/// whoever listens to <see cref="Written"/> (the window's log file), and echoed to a writer (the window's
/// console) when one is given, from <see cref="EchoLevel"/> up.</summary>
public sealed class Log
{
    private readonly Func<long> _frame;
    private readonly List<LogLine> _lines = new();

    public Log(Func<long> frame, TextWriter? echo = null)
    {
        _frame = frame;
        Echo = echo;
    }

    public TextWriter? Echo { get; set; }

    /// <summary>The least level echoed; lines below it are kept and handed on, not echoed.</summary>
    public LogLevel EchoLevel { get; set; } = LogLevel.Normal;

    /// <summary>Every line as it is written, whatever its level.</summary>
    public event Action<LogLine>? Written;

    /// <summary>The newest lines, at most <see cref="Capacity"/> of them.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public int Capacity { get; set; } = 5000;

    public void Info(string text) => Write(LogLevel.Normal, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(_frame(), level, text);
        _lines.Add(line);
        if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
        Written?.Invoke(line);
        if (level < EchoLevel) return;
        Echo?.WriteLine(level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        });
    }
}
