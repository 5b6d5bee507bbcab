using TambleChef.Engine.Json;
namespace TambleChef.Game.Shop;

/// <summary>What one purchase put into the save, for the panels that show it.</summary>
public sealed class PurchaseGrant
{
    [WhenUnread(Unread.Defined)]
    public string productId = "";
    [WhenUnread(Unread.Defined)]
    public int rubies;
    [WhenUnread(Unread.Defined)]
    public int unlimitedMinutes;
    [WhenUnread(Unread.Defined)]
    public int[] itemIds = [];
    [WhenUnread(Unread.Defined)]
    public int[] itemAmounts = [];

    /// <summary>The size of the piggy bank the purchase broke; 0 for a pack.</summary>
    [WhenUnread(Unread.Defined)]
    public int piggyBankSize;

    /// <summary>A pack's row; booster pairs pair up as far as both arrays go, non-positive amounts left out.</summary>
    public static PurchaseGrant Of(Pack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var ids = new List<int>();
        var amounts = new List<int>();
        var itemIds = pack.itemIds ?? [];
        var itemAmounts = pack.itemAmounts ?? [];
        for (int k = 0; k < Math.Min(itemIds.Length, itemAmounts.Length); k++)
        {
            if (itemAmounts[k] <= 0) continue;
            ids.Add(itemIds[k]);
            amounts.Add(itemAmounts[k]);
        }
        return new PurchaseGrant
        {
            productId = pack.id,
            rubies = Math.Max(0, pack.rubyAmount),
            unlimitedMinutes = Math.Max(0, pack.unlimitedEnergyTime),
            itemIds = ids.ToArray(),
            itemAmounts = amounts.ToArray(),
        };
    }
}
