namespace TambleChef.Engine.Ports;

/// <summary>A built-in text: its path without extension, its name (last path part) and its content.</summary>
public sealed record ResourceText(string Path, string Name, string Text);
