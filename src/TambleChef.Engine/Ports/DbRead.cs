namespace TambleChef.Engine.Ports;

/// <summary>A failed read (<see cref="Fault"/>), or a value that may be absent.</summary>
public sealed record DbRead(Exception? Fault, bool Exists, string? RawJson)
{
    public static DbRead Missing { get; } = new(null, false, null);
    public static DbRead Found(string rawJson) => new(null, true, rawJson);
    public static DbRead Failed(Exception fault) => new(fault, false, null);
}
