using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Shop;

/// <summary>
/// The one road of a bought pack's contents: through the scene's reward pop-up when there is one (it grants
/// at the claim, which the back key also makes, and saves with the cloud copy), else straight into the save
/// (the first scene at start-up has no pop-up). Callers save after their own marks either way.
/// </summary>
public static class PackGrant
{
    public const string NoVideo = "";

    public static bool Give(int rubies, int unlimitedMinutes, IReadOnlyList<int>? itemIds, IReadOnlyList<int>? itemAmounts) =>
        Give(0, rubies, unlimitedMinutes, itemIds, itemAmounts);

    public static bool Give(Pack pack) => Give(pack.rubyAmount, pack.unlimitedEnergyTime, pack.itemIds, pack.itemAmounts);

    /// <summary>Returns true when the reward pop-up took the bundle (it plays the counters' effects itself).</summary>
    public static bool Give(int gold, int rubies, int unlimitedMinutes, IReadOnlyList<int>? itemIds, IReadOnlyList<int>? itemAmounts,
        string adsName = NoVideo)
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return false;
        var (ids, amounts) = Pairs(itemIds, itemAmounts);

        if (EngineObject.FindObjectOfType<RewardPanelController>() is { IsAlive: true } popup)
        {
            popup.Init(Math.Max(0, gold), Math.Max(0, rubies), Math.Max(0, unlimitedMinutes), ids, amounts, false, adsName, null);
            return true;
        }

        if (gold > 0) data.Gold += gold;
        if (rubies > 0) data.Ruby += rubies;
        if (unlimitedMinutes > 0) data.AddUnlimitedEnergy(unlimitedMinutes);
        for (int k = 0; k < ids.Length; k++) data.AddItem(ids[k], amounts[k]);
        return false;
    }

    /// <summary>Arrays of different lengths pair up as far as both go; a non-positive amount is no grant.</summary>
    static (int[] ids, int[] amounts) Pairs(IReadOnlyList<int>? itemIds, IReadOnlyList<int>? itemAmounts)
    {
        var ids = new List<int>();
        var amounts = new List<int>();
        if (itemIds is not null && itemAmounts is not null)
        {
            for (int k = 0; k < Math.Min(itemIds.Count, itemAmounts.Count); k++)
            {
                if (itemAmounts[k] <= 0) continue;
                ids.Add(itemIds[k]);
                amounts.Add(itemAmounts[k]);
            }
        }
        return (ids.ToArray(), amounts.ToArray());
    }
}
