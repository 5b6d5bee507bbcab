/*
 * Checks the offer to watch a rewarded video for a free booster, and the roulette that draws it.
 * Level4 brings the menu up to a level that carries the offer, Offer reaches the controller on its
 * button, and Spin runs a roulette with no map around it. The state to follow is game.Levels:
 * items holds the boosters the player chose plus the granted one, while freeItems holds the
 * granted one alone. Boosters must be chosen before the roulette spins, because the draw leaves
 * out those already in items.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class FreeBoostTests
{
    const int Anti = (int)ItemType.Anti_OverCook, Coin = (int)ItemType.Double_Coin, Instant = (int)ItemType.Instant_Cook;

    /// <summary>The level map on level 4 of restaurant 1, a free-boost level, with the ad service up.</summary>
    static LevelSelectorController Level4(MenuGame game)
    {
        game.Fakes.Ads.Init("k");
        // Levels 1 to 3 of restaurant 1 count as won, which makes level 4 the next one. This and
        // the lines around it come before OpenMenu, so the menu opens on the finished setup.
        game.Cleared(1, 1, 2, 3);
        game.Shell.Ports.Preferences.SetFloat(LevelSelectHelper.HELPER_TIMESTAMP, (float)game.Now);
        game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = 1;
        game.Detail.OpenDetailPanel(1);
        game.Run(1);
        game.Map.GetLevelBtn(1, 4)!.OnSelectLevel();
        game.Run(1);
        return game.Map;
    }

    static FreeBoosterLevelSelectController Offer(LevelSelectorController map) =>
        map.playBtnWithAds!.GetComponent<FreeBoosterLevelSelectController>()!;

    [Fact]
    public void An_earned_video_spins_the_roulette_grants_the_booster_left_and_plays_with_it_leaving_its_stock_as_it_was()
    {
        using var game = new MenuGame().Loaded().BoosterTutorialsSeen();
        game.Data.AddItem(Anti, 1);
        game.Data.AddItem(Coin, 1);
        game.Data.AddItem(Instant, 2);
        var map = Level4(game);
        Assert.True(map.playBtnWithAds!.GameObject.ActiveSelf);
        Assert.False(map.playBtn!.GameObject.ActiveSelf);
        // With Anti and Coin chosen, Instant is the one booster left to grant, so the random draw
        // has a known result.
        game.Levels.AddItem(Anti);
        game.Levels.AddItem(Coin);

        game.Tap(map.playBtnWithAds);
        game.Shell.Step(2);
        var roulette = game.All<FreeBoostPanelController>().Single(r => r.IsAlive && r.GameObject.ActiveInHierarchy);
        Assert.Same(game.Menu.cameraCanvas, roulette.Transform.Parent);
        // Assert.Single also fails on a duplicate, so each of the three events must be sent once,
        // with "free_item" as its only parameter.
        foreach (var name in new[] { "ads_reward_click", "ads_reward_show", "ads_reward_complete" })
            Assert.Equal("free_item", Assert.Single(game.Fakes.Analytics.Named(name)).Parameters.Single().Text);

        game.Run(3.5);
        // Eighteen spins, and one more draw when the spin ended on a booster already chosen.
        Assert.InRange(roulette.iconsShown, 18, 19);
        Assert.Equal(Instant, roulette.itemId);
        Assert.True(roulette.highlight!.ActiveSelf);
        // The grant is added after the chosen boosters and is also listed in freeItems. At the
        // start of the level Anti and Coin drop from 1 to 0, while Instant keeps its 2.
        Assert.Equal([Anti, Coin, Instant], game.Levels.items);
        Assert.Equal([Instant], game.Levels.freeItems);

        // Nothing here taps play: the roulette itself leads on to the level, and the stock is read
        // once that scene is reached.
        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(0, game.Data.GetItemQuantity(Anti));
        Assert.Equal(0, game.Data.GetItemQuantity(Coin));
        Assert.Equal(2, game.Data.GetItemQuantity(Instant));
        Assert.Equal(4, game.Data.Energy);
    }

    [Fact]
    public void A_video_closed_before_its_reward_opens_no_roulette_even_after_an_earlier_earned_one()
    {
        using var game = new MenuGame().Loaded();
        var map = Level4(game);
        var offer = Offer(map);
        offer.OnClickPlayWithFreeBoost();
        game.Shell.Step(2);
        Assert.Single(game.All<FreeBoostPanelController>(), r => r.IsAlive && r.GameObject.ActiveInHierarchy);

        // This script has no reward event between start and close. The first roulette is still
        // spinning half a second later, so finding a single one proves that the second video
        // opened none.
        game.Fakes.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedClosed];
        offer.OnClickPlayWithFreeBoost();
        game.Run(0.5);
        Assert.Single(game.All<FreeBoostPanelController>(), r => r.IsAlive && r.GameObject.ActiveInHierarchy);
        // The flag must not stay set from the first, earned video, or a later unearned one could
        // pay out.
        Assert.False(offer.canEarnReward);
    }

    [Fact]
    public void Without_energy_the_offer_opens_the_buy_energy_pop_up_instead_of_a_video()
    {
        using var game = new MenuGame().Loaded();
        var map = Level4(game);
        game.Data.Energy = 0;
        Offer(map).OnClickPlayWithFreeBoost();
        game.Shell.Step(2);
        Assert.NotNull(game.Shell.World.FindObjectOfType<EnergyPanelController>());
        // No click event means that energy is checked before a video is asked for.
        Assert.Empty(game.Fakes.Analytics.Named("ads_reward_click"));
        Assert.DoesNotContain(game.All<FreeBoostPanelController>(), r => r.IsAlive);
    }

    /// <summary>A roulette on its own, away from the level map, so it closes itself when it is done.</summary>
    static FreeBoostPanelController Spin(MenuGame game)
    {
        var roulette = new GameObject("FreeBoostPanel").AddComponent<FreeBoostPanelController>();
        roulette.highlight = new GameObject("Highlight");
        // This outlasts the spin and the closing, so callers may get back a roulette that is no
        // longer alive.
        game.Run(3.5);
        return roulette;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_two_boosters_chosen_the_roulette_always_grants_the_third_after_eighteen_icons(int seed)
    {
        using var game = new MenuGame().Loaded();
        // Different seeds change the draws, yet the grant must be Anti each time, placed last
        // after the chosen two.
        game.Shell.World.Random.Reseed(seed);
        game.Levels.AddItem(Coin);
        game.Levels.AddItem(Instant);
        var roulette = Spin(game);
        Assert.Equal([Coin, Instant, Anti], game.Levels.items);
        Assert.Equal([Anti], game.Levels.freeItems);
        Assert.False(roulette.IsAlive);
    }

    [Fact]
    public void The_roulette_shows_eighteen_icons_when_nothing_is_chosen()
    {
        using var game = new MenuGame().Loaded();
        var roulette = new GameObject("FreeBoostPanel").AddComponent<FreeBoostPanelController>();
        // With nothing chosen no draw has to be repeated, so the count is exactly 18. The extra
        // second below gives the roulette time to grant.
        game.Run(2.6);
        Assert.Equal(18, roulette.iconsShown);
        game.Run(1);
        Assert.Single(game.Levels.freeItems);
        Assert.Contains(game.Levels.freeItems[0], new[] { Anti, Coin, Instant });
    }

    [Fact]
    public void With_all_three_chosen_the_roulette_grants_nothing_ends_and_says_so()
    {
        using var game = new MenuGame().Loaded();
        game.Levels.AddItem(Anti);
        game.Levels.AddItem(Coin);
        game.Levels.AddItem(Instant);
        // No booster is left to draw, so the roulette has to end by itself instead of drawing on
        // for one.
        var roulette = Spin(game);
        Assert.Equal([Anti, Coin, Instant], game.Levels.items);
        Assert.Empty(game.Levels.freeItems);
        Assert.False(roulette.IsAlive);
        Assert.Contains(game.Shell.LogTexts, t => t.Contains("nothing is granted"));
    }
}
