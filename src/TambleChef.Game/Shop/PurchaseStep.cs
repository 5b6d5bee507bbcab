namespace TambleChef.Game.Shop;

/// <summary>The steps between the store's report of a purchase and its confirmation.</summary>
public enum PurchaseStep
{
    ReportReceived,
    GrantApplied,
    /// <summary>The save holding the grant is written; the ledger still says "granting".</summary>
    SaveWritten,

    /// <summary>The ledger says "granted"; the store has not been told.</summary>
    GrantRecorded,

    ConfirmSent,
}
