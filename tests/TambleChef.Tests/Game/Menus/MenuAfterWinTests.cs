using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>What the main menu does with a level the player has just won in restaurant 1.</summary>
public sealed class MenuAfterWinTests
{
    /// <summary>Restaurant 1 with the given levels at these stages; the rest unplayed.</summary>
    static GameData With(int gold, params (int Level, int Stages)[] levels)
    {
        // No rubies: no upgrade is within reach, so Play goes straight to the level.
        var save = MenuSteps.Save(clearedUpTo: 0, gold: gold, ruby: 0);
        save.levelStates = levels.Select(l => new LevelState(1, l.Level) { Level = l.Stages }).ToArray();
        return save;
    }

    static void WinLevel(Player player, int level)
    {
        player.LaunchLevelFromMenu(level);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
    }

    [Fact]
    public void The_win_that_brings_the_eighth_key_shows_restaurant_2_open_at_once_and_closing_the_pop_up_offers_free_coins()
    {
        // Seven keys: levels 1, 2 and 4 to 8 (level 6 asks two stages); level 3 brings the eighth.
        var save = With(0, (1, 1), (2, 1), (4, 1), (5, 1), (6, 2), (7, 1), (8, 1));
        // The cheapest upgrades done, so what the level pays buys none of the next ones.
        save.machineStates = [new MachineState(110, 2), new MachineState(100, 2)];
        save.ingredientStates = [new IngredientState(1100, 2), new IngredientState(5, 2)];
        using var player = MenuSteps.ToMenu(save);
        Assert.True(player.Shows("Lock2"));

        WinLevel(player, 3);
        player.RunSeconds(1.2); // set-up and the banking of the win; the chain's pop-up is still to come
        Assert.False(player.Shows("Lock2"));
        Assert.Equal(1, player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);

        // The chain opens restaurant 1's pop-up; with no upgrade within the coins, its close offers coins for a video.
        player.StepUntil(() => player.Shows("BtnLevelSelect"), 300, "the restaurant pop-up");
        player.RunSeconds(2.5);
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows(TambleChef.Game.LiveOps.Scenes.FreeRewardsKit.FreeCoinOfferName), player.Describe());
        Assert.True(player.Logged("ads_reward_offer", "placement", FreeCoinPanelController.CoinPlacement));
        int gold = player.Saved().gold;

        player.Tap("BtnVideo");
        player.RunSeconds(1);
        player.Tap("Claim");
        player.RunSeconds(2);
        Assert.InRange(player.Saved().gold - gold, 100, 499);

        // Once per visit of the menu.
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows(TambleChef.Game.LiveOps.Scenes.FreeRewardsKit.FreeCoinOfferName));
    }

    [Fact]
    public void A_win_counts_the_dishes_served_the_boosters_used_and_the_restaurant_round_completed()
    {
        // Every level of restaurant 1 but level 3 has a stage: winning 3 completes the first round of the restaurant.
        var levels = Enumerable.Range(1, TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1]).Where(l => l != 3).Select(l => (l, 1)).ToArray();
        var save = With(0, levels);
        save.itemStates = [new ItemState(110000) { quantity = 1 }];
        using var player = MenuSteps.ToMenu(save);

        player.RunSeconds(1);
        player.TapPlayOnLevel3WithDoubleCoin(); // the booster is on already: nothing to suggest
        player.WaitForScene("Restaurant1");
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(2);

        var achievements = player.Saved().achivementDatas.ListAchivementData.ToDictionary(a => a.id, a => a.CurrentValue);
        Assert.True(achievements.GetValueOrDefault("Achivement_1") + achievements.GetValueOrDefault("Achivement_3") > 0, "no dish of restaurant 1 counted");
        Assert.Equal(achievements.GetValueOrDefault("Achivement_1") + achievements.GetValueOrDefault("Achivement_3"), achievements.GetValueOrDefault("Achivement_26"));
        Assert.Equal(1, achievements.GetValueOrDefault("Achivement_13")); // won with the double coin
        Assert.Equal(1, achievements.GetValueOrDefault("Achivement_23")); // restaurant 1's first round
    }

    [Fact]
    public void The_win_that_fills_the_first_key_box_shows_its_tutorial_once_and_its_tap_opens_the_box()
    {
        var save = With(0, (1, 1), (2, 1), (3, 1), (4, 1));
        save.completedTutorials.Remove(6000);
        using var player = MenuSteps.ToMenu(save);
        int rubies = player.Saved().ruby;
        WinLevel(player, 5);

        // Back on the menu the chain opens the level map; the key flies into the box, which is full now.
        player.StepUntil(() => player.Shows("Mask"), 60 * 10, "the key box tutorial");
        player.RunSeconds(0.5);
        player.Tap("Mask");
        player.RunSeconds(2);
        player.Tap("Claim"); // the box's rubies, not to be doubled
        player.RunSeconds(2);
        var saved = player.Saved();
        Assert.Equal(rubies + 10, saved.ruby);
        Assert.Contains(6000, saved.completedTutorials);
        Assert.Single(player.Events("tut_mystery_key_box"));
    }
}
