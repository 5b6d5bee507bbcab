namespace TambleChef.Engine.Ports;

/// <summary>
/// The answer to a conditional write: written (with the new version tag when the store gave one), refused
/// because the value changed since it was read (<see cref="Current"/> holds what is there now), or failed.
/// </summary>
public sealed record DbWrite(Exception? Fault, bool Conflict, string? ETag, DbRead? Current)
{
    public bool Written => Fault is null && !Conflict;

    public static DbWrite Done(string? etag) => new(null, false, etag, null);
    public static DbWrite Changed(DbRead current) => new(null, true, current?.ETag, current);
    public static DbWrite Failed(Exception fault) => new(fault, false, null, null);
}
