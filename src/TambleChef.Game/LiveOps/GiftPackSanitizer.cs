using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The gift reply comes from the network: it is cleaned before anything is paid. Missing arrays read as
/// empty, unequal arrays are cut to the shorter, and only positive amounts of known boosters are kept.
/// </summary>
public static class GiftPackSanitizer
{
    public static GiftPack Clean(GiftPack? gift, Func<int, bool> isBooster)
    {
        ArgumentNullException.ThrowIfNull(isBooster);
        var clean = new GiftPack();
        if (gift is null)
        {
            clean.ItemId = [];
            clean.ItemAmount = [];
            return clean;
        }

        clean.RubyAmount = Math.Max(0, gift.RubyAmount);
        clean.GoldAmount = Math.Max(0, gift.GoldAmount);
        clean.UnlimitedEnergyTime = Math.Max(0, gift.UnlimitedEnergyTime);
        var ids = gift.ItemId ?? [];
        var amounts = gift.ItemAmount ?? [];
        var keptIds = new List<int>();
        var keptAmounts = new List<int>();
        for (int i = 0; i < Math.Min(ids.Length, amounts.Length); i++)
        {
            if (amounts[i] <= 0 || !isBooster(ids[i])) continue;
            keptIds.Add(ids[i]);
            keptAmounts.Add(amounts[i]);
        }

        clean.ItemId = keptIds.ToArray();
        clean.ItemAmount = keptAmounts.ToArray();
        return clean;
    }

    /// <summary>A booster of the loaded catalogue.</summary>
    public static bool IsCatalogueBooster(int id) => DataController.Instance?.GetItemDataById(id) is not null;
}
