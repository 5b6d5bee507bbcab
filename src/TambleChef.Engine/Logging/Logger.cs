namespace TambleChef.Engine.Logging;

/// <summary>The world's debug log: every line is recorded (tests read them); a console sink is optional.</summary>
public sealed class Logger
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();

    public Logger(TextWriter? sink = null, int maxRecorded = 10_000)
    {
        Sink = sink;
        MaxRecorded = Math.Max(1, maxRecorded);
    }

    /// <summary>Where lines are echoed as they are written; null for none.</summary>
    public TextWriter? Sink { get; set; }

    /// <summary>Oldest lines are dropped beyond this count so a long session cannot grow without bound.</summary>
    public int MaxRecorded { get; }

    /// <summary>A copy of the recorded lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception exception, string? context = null)
        => Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "");
        lock (gate)
        {
            if (lines.Count >= MaxRecorded)
            {
                lines.RemoveRange(0, lines.Count - MaxRecorded + 1);
            }

            lines.Add(line);
            Sink?.WriteLine(line.ToString());
        }
    }

    /// <summary>True when a line of this level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var line in lines)
            {
                if (line.Level == level && line.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
