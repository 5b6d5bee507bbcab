using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The one door through which the free rewards, gift codes and event boxes pay out: the scene's reward
/// pop-up, which grants when the player claims. In a scene built without the pop-up the rewards are still
/// added to the save at once and saved with the cloud copy, so nothing earned is lost.
/// </summary>
public static class RewardPayout
{
    public static void Pay(int gold, int ruby, int unlimitedMinutes, int[]? itemIds, int[]? itemAmounts,
        bool canDouble = false, string adsName = "", string? onceReward = null)
    {
        if (EngineObject.FindObjectOfType<RewardPanelController>() is { } panel)
        {
            panel.Init(gold, ruby, unlimitedMinutes, itemIds ?? [], itemAmounts ?? [], canDouble, adsName, null, onceReward);
            return;
        }

        Log.Warning("No reward pop-up in the scene; the reward is added at once");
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
            data.AddGold(gold);
            APIController.Instance?.LogEventSpentGold(gold, "reward");
        }

        if (ruby > 0)
        {
            data.AddRuby(ruby);
            APIController.Instance?.LogEventEarnRuby(ruby, "reward");
        }

        if (unlimitedMinutes > 0) data.AddUnlimitedEnergy(unlimitedMinutes);
        int n = Math.Min(ids.Length, amounts.Length);
        for (int i = 0; i < n; i++)
        {
            if (amounts[i] > 0) data.AddItem(ids[i], amounts[i]);
        }

        if (onceReward is not null)
            data.NoteOnceReward(onceReward, Math.Max(0, gold), Math.Max(0, ruby), Math.Max(0, unlimitedMinutes), ids,
                amounts.Select(a => Math.Max(0, a)).ToArray());
        data.SaveData(true);
        Log.Info($"Reward paid: {gold} coins, {ruby} rubies, {unlimitedMinutes} min, {n} boosters");
    }
}
