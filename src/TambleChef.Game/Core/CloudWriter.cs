namespace TambleChef.Game.Core;

/// <summary>
/// One device's mark in a cloud record: its last write the record's history holds, and the copy that write was
/// built on. Carried from record to record, so a device whose answer got lost learns from any later record whether
/// its write landed, however many writes came after it.
/// </summary>
public sealed class CloudWriter
{
    /// <summary>The device's writer id, new with each kept copy (<see cref="CloudAgreedCopy.writer"/>).</summary>
    public string id = "";

    /// <summary>The identity (<see cref="CloudAgreedCopy.IdentityOf"/>) of the device's last write in this history.</summary>
    public string last = "";

    /// <summary>The identity of the copy that write was built on; empty when it was the account's first.</summary>
    public string over = "";
}
