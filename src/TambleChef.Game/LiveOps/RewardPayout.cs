using TambleChef.Engine.Logging;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The one door through which the free rewards, gift codes and event boxes pay out. Until the reward
/// pop-up is in the scene it adds the rewards to the save directly and saves with the cloud copy.
/// </summary>
public static class RewardPayout
{
    /// <summary>Payouts made in this world, newest last; a record for the log and for checks.</summary>
    public sealed record Grant(int Gold, int Ruby, int UnlimitedMinutes, int[] ItemIds, int[] ItemAmounts);

    public static void Pay(int gold, int ruby, int unlimitedMinutes, int[]? itemIds, int[]? itemAmounts)
    {
        var data = DataController.Instance;
        if (data?.gameData is null)
        {
            Log.Warning("No player data to pay a reward into");
            return;
        }

        var ids = itemIds ?? [];
        var amounts = itemAmounts ?? [];
        if (gold > 0)
        {
            data.Gold += gold;
            APIController.Instance?.LogEventSpentGold(gold, "reward");
        }

        if (ruby > 0)
        {
            data.Ruby += ruby;
            APIController.Instance?.LogEventEarnRuby(ruby, "reward");
        }

        if (unlimitedMinutes > 0) data.AddUnlimitedEnergy(unlimitedMinutes);
        int n = Math.Min(ids.Length, amounts.Length);
        for (int i = 0; i < n; i++)
        {
            if (amounts[i] > 0) data.AddItem(ids[i], amounts[i]);
        }

        data.SaveData(true);
        Log.Info($"Reward paid: {gold} coins, {ruby} rubies, {unlimitedMinutes} min, {n} boosters");
    }
}
