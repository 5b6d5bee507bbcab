using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Shop;

/// <summary>A grant only pays for the product it sells, whatever purchase it is bound to.</summary>
public static class GrantCheck
{
    public static bool Sells(object grant, string productId, StoreProduct? product)
    {
        if (product is not null && !string.IsNullOrEmpty(productId) && string.Equals(product.Id, productId, StringComparison.Ordinal))
            return true;
        Log.Warning($"{grant.GetType().Name} sells '{productId}', not '{product?.Id}': nothing granted");
        return false;
    }
}
