using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>A save this device sent to the cloud, remembered before it left.</summary>
public sealed class PendingWrite
{
    public string identity = "";

    /// <summary>
    /// The identity of the agreed copy it was written over; empty when there was none, null in entries kept before
    /// it was (the cloud's lineage tells about those).
    /// </summary>
    [AddedLater(1)]
    public string? over;

    /// <summary>The save's own stamp, exact (the cloud's copy of it may be rounded).</summary>
    public long saveTimeUtc;

    /// <summary>The save as it was sent: what another device that built on it started from.</summary>
    public GameData? save;

    /// <summary>
    /// Whether the device's save took in nothing but this device's own play since it was sent (no merge, no other copy
    /// taken); false in entries kept before it was.
    /// </summary>
    [AddedLater(2)]
    public bool plain;
}
