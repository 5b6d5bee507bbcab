namespace TambleChef.Engine.Logging;

/// <summary>One recorded log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}
