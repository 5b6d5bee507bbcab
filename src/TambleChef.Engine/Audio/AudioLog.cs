namespace TambleChef.Engine.Audio;

/// <summary>One request to an audio source, as a player's speakers would take it.</summary>
/// <param name="Source">Which source asked (music and effects play on different ones).</param>
/// <param name="Muted">The source was muted when it asked.</param>
public readonly record struct AudioEvent(long Sequence, int Source, AudioCall Call, string Clip, bool Loop, bool Muted);

/// <summary>
/// The latest requests of every audio source in the world, numbered, so a view that plays them can ask for what
/// came since it last looked. Holds the last <see cref="Capacity"/>; older ones are gone.
/// </summary>
public sealed class AudioLog
{
    public const int Capacity = 128;

    private readonly AudioEvent[] ring = new AudioEvent[Capacity];

    /// <summary>Requests logged so far; the next one gets this number.</summary>
    public long Count { get; private set; }

    internal void Add(int source, AudioCall call, string clip, bool loop, bool muted)
    {
        ring[Count % Capacity] = new AudioEvent(Count, source, call, clip, loop, muted);
        Count++;
    }

    /// <summary>Adds the requests numbered <paramref name="since"/> and later (those still held) to the list.</summary>
    public void CopySince(long since, List<AudioEvent> into)
    {
        var from = Math.Max(since, Count - Capacity);
        for (var n = Math.Max(0, from); n < Count; n++)
            into.Add(ring[n % Capacity]);
    }
}
