using TambleChef.Engine.Json;

namespace TambleChef.Game.Shop;

/// <summary>One store transaction in the ledger.</summary>
public sealed class LedgerEntry
{
    [WhenUnread(Unread.Key)]
    public string transactionId = "";
    [WhenUnread(Unread.Empty)]
    public string productId = "";
    [WhenUnread(Unread.Granting)]
    public string state = "";
    // None: a grant being granted is then found unsaved, and granted when the store reports it (the save knows it if it holds it).
    [WhenUnread(Unread.Empty)]
    public string saveFingerprint = "";

    /// <summary>The player's total spend before and after this purchase, so it is counted once whatever happens.</summary>
    [AddedLater(1), WhenUnread(Unread.Empty)]
    public float spendBefore;
    [AddedLater(1), WhenUnread(Unread.Empty)]
    public float spendAfter;

    /// <summary>What the purchase put into the save; null in entries written before it was kept.</summary>
    [AddedLater(2), WhenUnread(Unread.Defined)]
    public PurchaseGrant? grant;

    /// <summary>The stamp (<c>SaveTimeUtc</c>) of the first save that held the grant; 0 when not known.</summary>
    [AddedLater(2), WhenUnread(Unread.Empty)]
    public long savedAt;

    /// <summary>A cloud copy this device wrote holds the grant, so a cloud copy of the account carries it.</summary>
    [AddedLater(2), WhenUnread(Unread.Empty)]
    public bool inCloud;
}
