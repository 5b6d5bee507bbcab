namespace TambleChef.Engine.Ports;

/// <summary>A completed purchase: the product, the store's transaction id and the receipt text to check.</summary>
public sealed record StorePurchase(StoreProduct Product, string TransactionId, string Receipt);
