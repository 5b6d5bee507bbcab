namespace TambleChef.Game.Shop;

/// <summary>The steps between the store's report of a purchase and its confirmation.</summary>
public enum PurchaseStep
{
    ReportReceived,
    GrantApplied,
    SaveWritten,
    ConfirmSent,
}
