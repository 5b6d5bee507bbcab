using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The level map's Play by taps: its launch, and level 1-4's Play with a video, its roulette and "Try a booster".</summary>
public sealed class FreeBoostPlayedTests
{
    static readonly int[] Roulette = [(int)ItemType.Anti_OverCook, (int)ItemType.Double_Coin, (int)ItemType.Instant_Cook];

    // Past level 1-3 with a money bag in stock, the one "Try a booster" suggests for level 1-4.
    static GameData MoneyBagInStock()
    {
        var save = MenuSteps.Save(clearedUpTo: 3, tutorials: 62);
        save.itemStates = [new ItemState { id = (int)ItemType.Double_Coin, quantity = 1, hasClaimFree = true }];
        return save;
    }

    static int Stock(GameData save, int id) => save.itemStates.Where(i => i.id == id).Sum(i => i.quantity);

    static Player ToTryABooster()
    {
        var player = MenuSteps.ToMenu(MoneyBagInStock());
        player.Tap(LevelSteps.Restaurant1);
        player.RunSeconds(1);
        player.Tap("BtnPlayWithAds");
        player.StepUntil(() => player.Shows("ItemHelper"), 60 * 10, "Try a booster");
        player.RunSeconds(0.5);
        return player;
    }

    public enum Close { BackKey, UseIt }

    /// <summary>However "Try a booster" goes, the roulette that led to it has gone with it: the map takes taps again.</summary>
    [Theory]
    [InlineData(Close.BackKey)]
    [InlineData(Close.UseIt)]
    public void Try_a_booster_closed_over_the_roulette_leaves_the_level_map_to_the_player(Close how)
    {
        using var player = ToTryABooster();
        if (how == Close.BackKey) player.Back();
        else player.Tap("BtnEquip");
        player.RunSeconds(2);

        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.False(player.Shows("ItemHelper"));
        Assert.False(player.Shows("FreeBoostPanel"), BackKeyTop.Describe(player.World));
        // The map takes taps: its Play launches the level.
        player.Tap("BtnPlayWithAds");
        player.WaitForScene(LevelSteps.Restaurant1);
    }

    /// <summary>A launch is decided at Play: the key in its short wait closes nothing under it, and the level comes.</summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.4)]
    public void The_back_key_while_a_launch_waits_leaves_it_to_come(double after)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2, tutorials: 62));
        player.Tap(LevelSteps.Restaurant1);
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.RunSeconds(after);
        player.Back();
        player.WaitForScene(LevelSteps.Restaurant1, 60 * 3);
        Assert.Equal(GameData.MaxEnergy - 1, player.Saved().energy);
    }

    public enum After { Continue, BackKey, Kill }

    /// <summary>
    /// The roulette says what it spins for and what it lands on; what it lands on is in stock in the save before the
    /// spin shows it, and is picked for the level: "Try a booster" closed or the App killed keeps it once, Continue
    /// launches with it and takes it from stock as any picked booster.
    /// </summary>
    [Theory]
    [InlineData(After.Continue)]
    [InlineData(After.BackKey)]
    [InlineData(After.Kill)]
    public void The_roulette_says_what_it_gives_and_gives_it_into_the_save_before_it_shows(After after)
    {
        var start = MoneyBagInStock();
        using var player = MenuSteps.ToMenu(start);
        player.Tap(LevelSteps.Restaurant1);
        player.RunSeconds(1);
        player.Tap("BtnPlayWithAds");
        player.StepUntil(() => player.Shows("FreeBoostPanel"), 60 * 10, "the roulette");
        player.Step(2);
        Assert.True(player.ShowsText("Free booster") && player.ShowsText("Spinning for your free booster"), string.Join(" | ", player.Look().Elements.Where(e => e.Text is not null).Select(e => e.Text)));

        // Spinning, the prize is already in the save: one booster of the three, one more of it.
        var saved = player.Saved();
        var gained = Roulette.Where(id => Stock(saved, id) != Stock(start, id)).ToList();
        int won = Assert.Single(gained);
        Assert.Equal(Stock(start, won) + 1, Stock(saved, won));

        string line = $"You won {TambleChef.Game.LiveOps.RewardItemController.RewardName(won)}! It is picked for this level.";
        player.StepUntil(() => player.ShowsText(line), 60 * 5, "the roulette's prize in words");

        if (after == After.Kill)
        {
            player.Kill();
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(3);
            Assert.Equal(Stock(start, won) + 1, Stock(player.Saved(), won));
            return;
        }

        // A money bag won needs no suggesting: the launch goes at once.
        if (won != (int)ItemType.Double_Coin)
        {
            player.StepUntil(() => player.Shows("ItemHelper"), 60 * 5, "Try a booster");
            player.RunSeconds(0.5);
            if (after == After.BackKey)
            {
                player.Back();
                player.RunSeconds(2);
                Assert.Equal(Stock(start, won) + 1, Stock(player.Saved(), won));
                return;
            }

            player.Tap("BtnContinue");
        }

        player.WaitForScene(LevelSteps.Restaurant1, 60 * 5);
        player.RunSeconds(1);
        Assert.True(LevelDataController.Instance!.CheckItemActive(won), "the won booster is not in play");
        Assert.Equal(Stock(start, won), Stock(player.Saved(), won));
    }
}
