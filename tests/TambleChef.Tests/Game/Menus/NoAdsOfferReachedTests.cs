using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The ad-free offer in the main menu's pop-up chain after a win, due once the run has asked for an even number of
/// interstitials. The levels ask for one on the way home from every third loss, at least 180 s of play apart.
/// Each way out of the offer is a class of its own (below), so the three long runs go side by side.
/// </summary>
public abstract class NoAdsOfferReachedTests(string button, bool watched)
{
    private const string Offer = "Watch a video and play without ads for a while!";

    /// <summary>Restaurant 1 up to level 10 once, energy without limit, nothing to buy upgrades with.</summary>
    private static Player Player()
    {
        var save = MenuSteps.Save(clearedUpTo: 10, stages: 1, gold: 0, ruby: 0, tutorials: DetailPanelController.LevelSixTutorialId);
        save.unlimitedEnergyTime = 100000;
        save.unlimitedEnergyTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        return MenuSteps.ToMenu(save);
    }

    /// <summary>Loses level 10 and goes home until the run has asked for this many interstitials.</summary>
    private static void LoseUntilInterstitials(Player player, int requests)
    {
        for (var plays = 0; player.InterstitialRequests() < requests; plays++)
        {
            Assert.True(plays < 12, $"only {player.InterstitialRequests()} interstitials after {plays} losses");
            player.LaunchRestaurant1Level(10);
            player.LoseAndGoHome();
        }

        Assert.Equal(requests, player.InterstitialRequests());
    }

    [Fact]
    public void After_the_second_interstitial_a_win_offers_the_ad_free_video_and_either_button_goes_on_to_the_level_map()
    {
        using var player = Player();

        // One interstitial so far: the win goes straight on to the level map.
        LoseUntilInterstitials(player, 1);
        player.WinRestaurant1Level(3);
        player.StepUntil(() => player.Shows("BtnLevelSelect"), 600, "the level map after the first win");
        Assert.False(player.ShowsText(Offer));

        LoseUntilInterstitials(player, 2);
        player.WinRestaurant1Level(3);
        player.StepUntil(() => player.ShowsText(Offer), 600, "the ad-free offer");
        Assert.False(player.Shows("BtnLevelSelect"));
        player.RunSeconds(0.5);
        Assert.True(player.Logged("ads_reward_offer", "placement", NoAdsPanelController.Placement));

        if (watched || button == "BtnClose") player.Tap(button);
        else player.Back();
        player.StepUntil(() => player.Shows("BtnLevelSelect"), 600, "the level map after the offer");
        Assert.False(player.ShowsText(Offer));
        Assert.Equal(watched, player.Logged("ads_reward_complete", "placement", NoAdsPanelController.Placement));
    }
}

public sealed class NoAdsOfferWatchedTests() : NoAdsOfferReachedTests("BtnNoAdsVideo", true);

public sealed class NoAdsOfferClosedTests() : NoAdsOfferReachedTests("BtnClose", false);

public sealed class NoAdsOfferBackKeyTests() : NoAdsOfferReachedTests("the back key", false);
