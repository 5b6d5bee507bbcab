using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The gift reply comes from the network: it is cleaned before anything is paid. Missing arrays read as
/// empty, unequal arrays are cut to the shorter, only positive amounts of known boosters are kept, and every
/// amount is capped to a sane maximum, so a reply can never overflow the player's counters.
/// </summary>
public static class GiftPackSanitizer
{
    public const int MaxCurrency = 1_000_000;
    public const int MaxUnlimitedMinutes = 525_600; // a year
    public const int MaxBoosters = 10_000;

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

        clean.RubyAmount = Math.Clamp(gift.RubyAmount, 0, MaxCurrency);
        clean.GoldAmount = Math.Clamp(gift.GoldAmount, 0, MaxCurrency);
        clean.UnlimitedEnergyTime = Math.Clamp(gift.UnlimitedEnergyTime, 0, MaxUnlimitedMinutes);
        var ids = gift.ItemId ?? [];
        var amounts = gift.ItemAmount ?? [];
        var keptIds = new List<int>();
        var keptAmounts = new List<int>();
        for (int i = 0; i < Math.Min(ids.Length, amounts.Length); i++)
        {
            if (amounts[i] <= 0 || !isBooster(ids[i])) continue;
            keptIds.Add(ids[i]);
            keptAmounts.Add(Math.Min(amounts[i], MaxBoosters));
        }

        clean.ItemId = keptIds.ToArray();
        clean.ItemAmount = keptAmounts.ToArray();
        return clean;
    }

    /// <summary>A booster of the loaded catalogue.</summary>
    public static bool IsCatalogueBooster(int id) => DataController.Instance?.GetItemDataById(id) is not null;
}
