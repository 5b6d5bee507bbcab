namespace TambleChef.Engine.View;

/// <summary>A stretch of text drawn in one colour ("#RRGGBBAA").</summary>
public sealed record ViewTextRun(string Text, string Color);
