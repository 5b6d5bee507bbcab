namespace TambleChef.Engine.Ports;

/// <summary>A failed read (<see cref="Fault"/>), or a value that may be absent, with the value's version tag when the store keeps one.</summary>
public sealed record DbRead(Exception? Fault, bool Exists, string? RawJson)
{
    /// <summary>The version tag of what was read (also of an absent value); null when the store gave none.</summary>
    public string? ETag { get; init; }

    public static DbRead Missing { get; } = new(null, false, null);
    public static DbRead Found(string rawJson) => new(null, true, rawJson);
    public static DbRead Failed(Exception fault) => new(fault, false, null);

    /// <summary>
    /// Whether a value is there but longer than any answer the game reads (<see cref="RawJson"/> null): a value that
    /// does not read, not a failed read.
    /// </summary>
    public bool TooLarge { get; init; }

    public static DbRead MissingTagged(string? etag) => new(null, false, null) { ETag = etag };

    public static DbRead TooLargeTagged(string? etag) => new(null, true, null) { ETag = etag, TooLarge = true };

    /// <summary>A value that is there but does not read as text (<see cref="RawJson"/> null): replaced, as one that does not parse is.</summary>
    public static DbRead UnreadableTagged(string? etag) => new(null, true, null) { ETag = etag };

    public static DbRead FoundTagged(string rawJson, string? etag) => new(null, true, rawJson) { ETag = etag };
}
