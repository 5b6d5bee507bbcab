using System.Globalization;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The reward pop-up pays as it opens, and the menu's counters leave what it paid out until the claim's fly-in lands:
/// they count it in as the props arrive, rather than showing it at the opening and the fly-in landing on it.
/// </summary>
public sealed class RewardPopUpCountersTests
{
    public enum Reward { DailyCoins, VideoRubies, KeyBoxRubies }

    public enum Leave { Claim, BackKey }

    static string Counter(Reward reward) => reward == Reward.DailyCoins ? "GoldText" : "RubyText";

    static int Balance(GameData save, Reward reward) => reward == Reward.DailyCoins ? save.gold : save.ruby;

    /// <summary>The pop-up opened by taps from the menu; the balance before it.</summary>
    static Player Open(Reward reward, out int before)
    {
        Player player;
        switch (reward)
        {
            case Reward.DailyCoins:
            {
                // A guest at noon: today's daily reward opens by itself; its first day pays 100 coins.
                var save = MenuSteps.Save(clearedUpTo: 12, stages: 3);
                var preferences = MenuSteps.Prefs(new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
                player = Player.FromSave(save, MenuSteps.Noon, preferences);
                player.PlayFromLogin(SceneNames.MainMenu);
                player.RunSeconds(2);
                before = player.Saved().gold;
                var today = player.Find("Highlight")!;
                player.TapAt(today.CenterX, today.CenterY);
                break;
            }
            case Reward.VideoRubies:
                player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3));
                before = player.Saved().ruby;
                player.Tap(FreeRewardsKit.FreeRubyButtonName);
                break;
            default:
            {
                // The first segment full, its box not yet opened.
                var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, tutorials: KeyBoxBtnController.KeyBoxTutorialId);
                save.onceRewards = [];
                player = MenuSteps.ToMenu(save);
                before = player.Saved().ruby;
                player.Tap("Restaurant1");
                player.RunSeconds(2);
                player.TapKeyBox();
                break;
            }
        }

        player.StepUntil(() => player.Shows("ClaimSingle") || player.Shows("Claim"), 60 * 5, "the reward pop-up");
        player.RunSeconds(1);
        return player;
    }

    [Theory]
    [InlineData(Reward.DailyCoins, Leave.Claim)]
    [InlineData(Reward.DailyCoins, Leave.BackKey)]
    [InlineData(Reward.VideoRubies, Leave.Claim)]
    [InlineData(Reward.KeyBoxRubies, Leave.Claim)]
    [InlineData(Reward.KeyBoxRubies, Leave.BackKey)]
    public void The_counter_counts_the_reward_in_as_its_fly_in_lands(Reward reward, Leave how)
    {
        using var player = Open(reward, out int before);
        int after = Balance(player.Saved(), reward);
        Assert.True(after > before, "the pop-up pays as it opens");
        // Up on screen, paid, not yet shown on the counter.
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), player.TextOf(Counter(reward)));

        if (how == Leave.BackKey) player.Back();
        else player.Tap(player.Shows("ClaimSingle") ? "ClaimSingle" : "Claim");

        // The props are on their way: the counter moves up only as they land, and ends on the save's balance.
        var seen = new List<int> { int.Parse(player.TextOf(Counter(reward))!, CultureInfo.InvariantCulture) };
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            player.Step();
            seen.Add(int.Parse(player.TextOf(Counter(reward))!, CultureInfo.InvariantCulture));
        }

        Assert.Equal(before, seen[0]);
        Assert.Equal(after, seen[^1]);
        Assert.True(seen.Order().SequenceEqual(seen), string.Join(",", seen));
        Assert.Equal(after, Balance(player.Saved(), reward));
    }
}
