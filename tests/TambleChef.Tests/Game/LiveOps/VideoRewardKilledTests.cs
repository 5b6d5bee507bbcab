using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// A rewarded video that has paid: what it pays is in the save in the frame it pays, with what it spends (the shared
/// cooldown, the view counted), and its analytics are sent then; so a kill in any moment after leaves both, once.
/// </summary>
public sealed class VideoRewardKilledTests
{
    public enum Video { MenuRubies, ShopRubies, FreeCoins, Energy }

    static GameData Save(Video video)
    {
        if (video == Video.FreeCoins)
        {
            // Level 3 still to win, no rubies and the cheapest upgrades done: back from it no upgrade is within reach,
            // and the restaurant pop-up's close offers coins for a video.
            var won = MenuSteps.Save(clearedUpTo: 0, gold: 0, ruby: 0);
            won.levelStates = new[] { (1, 1), (2, 1), (4, 1), (5, 1), (6, 2), (7, 1), (8, 1) }
                .Select(l => new LevelState(1, l.Item1) { Level = l.Item2 }).ToArray();
            won.machineStates = [new MachineState(110, 2), new MachineState(100, 2)];
            won.ingredientStates = [new IngredientState(1100, 2), new IngredientState(5, 2)];
            return won;
        }

        var save = MenuSteps.Save(clearedUpTo: 12, stages: 3, gold: 0, ruby: 50);
        if (video == Video.Energy)
        {
            // Out of energy: the bar's buy button shows.
            save.energy = 0;
            save.energyTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        }

        return save;
    }

    static string Placement(Video video) => video switch
    {
        Video.MenuRubies => FreeRubyVideoRewards.Placement,
        Video.ShopRubies => ShopVideoController.Placement,
        Video.FreeCoins => FreeCoinPanelController.CoinPlacement,
        _ => EnergyPanelController.Placement,
    };

    /// <summary>From the menu, the video's button reached and tapped as a player does.</summary>
    static void Watch(Player player, Video video)
    {
        switch (video)
        {
            case Video.MenuRubies:
                player.Tap(FreeRewardsKit.FreeRubyButtonName);
                break;
            case Video.ShopRubies:
                player.OpenShop("BtnTabRubies");
                player.Tap("BtnWatch");
                break;
            case Video.FreeCoins:
                player.LaunchLevelFromMenu(3);
                player.CookInRestaurant1();
                player.PlayUntilShown(10, Results.Continue);
                player.Tap(Results.Continue);
                player.WaitForScene(SceneNames.MainMenu);
                player.StepUntil(() => player.Shows("BtnLevelSelect"), 300, "the restaurant pop-up");
                player.RunSeconds(2.5);
                player.Back();
                player.RunSeconds(0.5);
                Assert.True(player.Shows(FreeRewardsKit.FreeCoinOfferName), player.Describe());
                player.Tap("BtnVideo");
                break;
            case Video.Energy:
                player.Tap("BtnBuyEnergy");
                player.RunSeconds(0.5);
                player.Tap("BtnVideo");
                break;
        }
    }

    [Theory]
    // Killed in the frame the video pays, and in the moments after (the old waits were a frame, 0.1 s and 0.2 s).
    [InlineData(Video.MenuRubies, 0)]
    [InlineData(Video.MenuRubies, 9)]
    [InlineData(Video.ShopRubies, 0)]
    [InlineData(Video.ShopRubies, 1)]
    [InlineData(Video.FreeCoins, 0)]
    [InlineData(Video.FreeCoins, 9)]
    [InlineData(Video.Energy, 0)]
    public void A_video_killed_after_it_pays_leaves_its_reward_and_what_it_spent_in_the_save_once(Video video, int framesAfter)
    {
        using var player = MenuSteps.ToMenu(Save(video));
        Watch(player, video);
        var before = player.Saved();
        player.StepUntil(() => player.Logged("ads_reward_complete", "placement", Placement(video)), 60 * 40, "the video's reward");
        player.Step(framesAfter);

        player.Kill();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);

        var saved = player.Saved();
        switch (video)
        {
            case Video.MenuRubies:
            case Video.ShopRubies:
                int rubies = saved.ruby - before.ruby;
                Assert.InRange(rubies, 2, 4);
                // The cooldown both buttons share is spent with them, and counts down at the next start.
                Assert.InRange(saved.videoRewardDuration, 1, int.MaxValue);
                Assert.Equal([rubies.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    player.Events("earn_ruby").Where(e => e["source"] == "reward").Select(e => e["amount"]));
                break;
            case Video.FreeCoins:
                int gold = saved.gold - before.gold;
                Assert.InRange(gold, 100, 499);
                Assert.Equal([gold.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    player.Events("spend_gold").Where(e => e["source"] == "reward").Select(e => e["amount"]));
                break;
            case Video.Energy:
                Assert.Equal(before.energy + 1, saved.energy);
                break;
        }

        // Nothing on screen offers it again, and the next start pays nothing more.
        Assert.False(player.Shows("ClaimSingle"));
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        var again = player.Saved();
        Assert.Equal((saved.ruby, saved.gold, saved.energy), (again.ruby, again.gold, again.energy));
    }
}
