using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The one place a bought pack's contents reach the save. It writes through the data controller and does
/// not save; callers save once after their own marks.
/// </summary>
public static class PackGrant
{
    public static void Give(int rubies, int unlimitedMinutes, IReadOnlyList<int>? itemIds, IReadOnlyList<int>? itemAmounts) =>
        Give(0, rubies, unlimitedMinutes, itemIds, itemAmounts);

    public static void Give(int gold, int rubies, int unlimitedMinutes, IReadOnlyList<int>? itemIds, IReadOnlyList<int>? itemAmounts)
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        if (gold > 0) data.Gold += gold;
        if (rubies > 0) data.Ruby += rubies;
        if (unlimitedMinutes > 0) data.AddUnlimitedEnergy(unlimitedMinutes);
        if (itemIds is null || itemAmounts is null) return;
        // Arrays of different lengths pair up as far as both go; a non-positive amount is no grant.
        int n = Math.Min(itemIds.Count, itemAmounts.Count);
        for (int k = 0; k < n; k++)
        {
            if (itemAmounts[k] > 0) data.AddItem(itemIds[k], itemAmounts[k]);
        }
    }

    public static void Give(Pack pack) => Give(pack.rubyAmount, pack.unlimitedEnergyTime, pack.itemIds, pack.itemAmounts);
}
