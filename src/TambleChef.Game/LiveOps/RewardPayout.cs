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
        // A reward taken once per account pays only what its note does not show paid already (on another phone).
        var whole = (Gold: gold, Ruby: ruby, Minutes: unlimitedMinutes);
        var noted = onceReward is null ? null : data.gameData.OnceRewardNoted(onceReward);
        var due = new List<int>(amounts);
        if (noted is not null)
        {
            gold -= Math.Min(Math.Max(0, gold), noted.gold);
            ruby -= Math.Min(Math.Max(0, ruby), noted.ruby);
            unlimitedMinutes -= Math.Min(Math.Max(0, unlimitedMinutes), noted.unlimitedSeconds / 60);
            var left = ids.Distinct().ToDictionary(id => id, noted.ItemAmount);
            for (int i = 0; i < Math.Min(ids.Length, due.Count); i++)
            {
                int off = Math.Clamp(left[ids[i]], 0, Math.Max(0, due[i]));
                left[ids[i]] -= off;
                due[i] -= off;
            }
        }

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
            if (due[i] > 0) data.AddItem(ids[i], due[i]);
        }

        if (onceReward is not null)
            data.NoteOnceReward(onceReward, Math.Max(0, whole.Gold), Math.Max(0, whole.Ruby), Math.Max(0, whole.Minutes), ids,
                amounts.Select(a => Math.Max(0, a)).ToArray());
        data.SaveDataNow(true);
        Log.Info($"Reward paid: {gold} coins, {ruby} rubies, {unlimitedMinutes} min, {n} boosters");
    }
}
