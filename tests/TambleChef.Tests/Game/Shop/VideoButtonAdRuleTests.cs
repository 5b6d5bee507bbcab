using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// The two ruby video buttons (the shop's and the menu's free-ruby button) share one cooldown and count their views
/// under one placement. The shop's button turns on again after a cooldown only while that placement's count allows a
/// view, so a shop left open through the cooldown offers no view past the count; the menu's button is held by its
/// cooldown alone, and its views still count against the shop's.
/// </summary>
public sealed class VideoButtonAdRuleTests
{
    const string ShopWatch = "BtnWatch";
    const int Views = 4; // the rule's count of the placement for this player
    const double Cooldown = 1800;

    static int Completed(Player player) => player.Events("ads_reward_complete").Count;

    static bool ShopButtonOn(Player player) => player.Find(ShopWatch) is { Interactable: true };

    static bool MenuButtonReady(Player player) => player.Find(FreeRewardsKit.FreeRubyButtonName) is { Interactable: true } && player.Shows("Ready");

    // The shop opened on its rubies and left open until its video button turns on, at most the cooldown and a little.
    static void ShopLeftOpenUntilItsVideoIsOn(Player player)
    {
        player.OpenShop("BtnTabRubies");
        Assert.True(player.Shows(ShopWatch), player.Describe());
        for (double waited = 0; !ShopButtonOn(player) && waited < Cooldown + 30; waited += 5) player.Idle(5);
    }

    static void WatchAndClaim(Player player, string button)
    {
        int before = player.Saved().ruby, completed = Completed(player);
        player.Tap(button);
        player.StepUntil(() => Completed(player) > completed, 60 * 40, "the video's reward");
        // With its doubling offered the reward pop-up has two claims, without it one.
        player.StepUntil(() => player.Shows("ClaimSingle") || player.Shows("Claim"), 60 * 5, "the reward pop-up");
        player.Tap(player.Shows("ClaimSingle") ? "ClaimSingle" : "Claim");
        player.RunSeconds(2);
        Assert.InRange(player.Saved().ruby - before, 2, 4);
        DeclineTheFreeRubyOffer(player);
    }

    // A shop closed without a purchase may offer a few rubies for another video of its own: the player says no.
    static void DeclineTheFreeRubyOffer(Player player)
    {
        if (!player.Shows(FreeRewardsKit.FreeCoinOfferName) && !player.Shows("FreeRubyOffer")) return;
        player.Tap("BtnClose");
        player.RunSeconds(1);
    }

    [Theory]
    [InlineData("SSSS")]
    [InlineData("MMMM")]
    [InlineData("MSMS")]
    public void After_the_placement_s_count_of_views_the_shop_s_button_stays_off_and_the_menu_s_comes_back_after_its_cooldown(string buttons)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3, ruby: 50));
        foreach (var b in buttons)
        {
            if (b == 'S')
            {
                ShopLeftOpenUntilItsVideoIsOn(player);
                Assert.True(ShopButtonOn(player), $"the shop's video is off after its cooldown at view {Completed(player) + 1}: {player.Describe()}");
                WatchAndClaim(player, ShopWatch);
            }
            else
            {
                for (double waited = 0; !MenuButtonReady(player) && waited < Cooldown + 30; waited += 5) player.Idle(5);
                Assert.True(MenuButtonReady(player), $"the menu's free rubies are off after the cooldown at view {Completed(player) + 1}: {player.Describe()}");
                WatchAndClaim(player, FreeRewardsKit.FreeRubyButtonName);
            }
        }

        Assert.Equal(Views, Completed(player));

        // The shop left open through the whole cooldown and more: its button stays off, and a tap on it plays nothing.
        ShopStaysOff(player);

        // The menu's button comes back after its cooldown, whatever the shop's count: it pays, and its view counts.
        for (double waited = 0; !MenuButtonReady(player) && waited < Cooldown + 30; waited += 5) player.Idle(5);
        Assert.True(MenuButtonReady(player), $"the menu's free rubies are off after the cooldown past the placement's count: {player.Describe()}");
        WatchAndClaim(player, FreeRewardsKit.FreeRubyButtonName);
        Assert.Equal(Views + 1, Completed(player));

        // The menu's views count under the shop's placement: in the row of menu views alone they used up its count.
        ShopStaysOff(player);
    }

    static void ShopStaysOff(Player player)
    {
        int rubies = player.Saved().ruby, completed = Completed(player);
        ShopLeftOpenUntilItsVideoIsOn(player);
        Assert.False(ShopButtonOn(player), "the shop's video turned on past the placement's count");
        var watch = player.Find(ShopWatch)!;
        player.TapAt(watch.CenterX, watch.CenterY);
        player.RunSeconds(5);
        player.Back();
        player.RunSeconds(1);
        DeclineTheFreeRubyOffer(player);
        Assert.Equal(completed, Completed(player));
        Assert.Equal(rubies, player.Saved().ruby);
    }
}
