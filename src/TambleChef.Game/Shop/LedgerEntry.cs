namespace TambleChef.Game.Shop;

/// <summary>One store transaction in the ledger.</summary>
public sealed class LedgerEntry
{
    public string transactionId = "";
    public string productId = "";
    public string state = "";
    public string saveFingerprint = "";
}
