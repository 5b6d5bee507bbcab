namespace TambleChef.Game.Core;

/// <summary>A save this device sent to the cloud, remembered before it left.</summary>
public sealed class PendingWrite
{
    public string identity = "";

    /// <summary>The save's own stamp, exact (the cloud's copy of it may be rounded).</summary>
    public long saveTimeUtc;

    /// <summary>The save as it was sent: what another device that built on it started from.</summary>
    public GameData? save;
}
