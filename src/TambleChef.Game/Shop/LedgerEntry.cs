namespace TambleChef.Game.Shop;

/// <summary>One store transaction in the ledger.</summary>
public sealed class LedgerEntry
{
    public string transactionId = "";
    public string productId = "";
    public string state = "";
    public string saveFingerprint = "";

    /// <summary>The player's total spend before and after this purchase, so it is counted once whatever happens.</summary>
    public float spendBefore;
    public float spendAfter;
}
