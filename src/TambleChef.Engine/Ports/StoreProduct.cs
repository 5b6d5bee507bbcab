namespace TambleChef.Engine.Ports;

/// <summary>A product as the store shows it: localised texts, the decimal price and its currency.</summary>
public sealed record StoreProduct(string Id, string Title, string Description, string PriceText, decimal Price, string CurrencyCode);
