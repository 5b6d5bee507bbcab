/*
 * Checks when rewarded and interstitial ads may be shown and how often their callbacks run. Rules
 * builds a level with ads and returns its fixture with the shared AdsController, and each test
 * disposes the fixture. Tests move whichever time a rule depends on: the clock for quota and
 * cooldown, game seconds for the interstitial gap, and real seconds for guards and closing delays.
 * Ad results come from scripted or hand-emitted events, so no real ad is needed.
 */
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Play;

/// <summary>The ad rules as the level's panels use them.</summary>
public class AdRulesTests
{
    /// <summary>
    /// The first rule is cut to two shows at least 60 seconds apart. A null condition leaves the
    /// controller's own interstitial limits in place.
    /// </summary>
    private static (LevelFixture F, AdsController Ads) Rules(AdsFullCondition? condition = null, Action<DataController>? setUp = null)
    {
        var f = PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 600, 0, new[] { "1", "1", "1" }), setUp, ads: true);
        var ads = AdsController.Instance!;
        ads.adsSettings[0].adsQuota = 2;
        ads.adsSettings[0].adsCooldown = 60;
        if (condition is not null)
        {
            ads.AdsFullCondition = condition;
        }

        return (f, ads);
    }

    /// <summary>
    /// The first show blocks the rule until 61 seconds later. The second uses up the quota of 2, so
    /// another 61 seconds do not help, and only the 64800 seconds (18 hours) bring it back. An
    /// unknown rule name is refused.
    /// </summary>
    [Fact]
    public void A_rewarded_rule_allows_its_quota_with_its_cooldown_and_starts_again_after_18_hours()
    {
        var (f, ads) = Rules();
        using var _ = f;
        f.T.Clock.Advance(TimeSpan.FromSeconds(120));
        Assert.True(ads.CanShowAds("x2Win"));
        ads.OnWatchAdsCompleted("x2Win");
        Assert.False(ads.CanShowAds("x2Win"));
        f.T.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(ads.CanShowAds("x2Win"));
        ads.OnWatchAdsCompleted("x2Win");
        f.T.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.False(ads.CanShowAds("x2Win"));
        f.T.Clock.Advance(TimeSpan.FromSeconds(64800));
        Assert.True(ads.CanShowAds("x2Win"));
        Assert.False(ads.CanShowAds("no_such_rule"));
        Assert.True(f.Ports.Files.Exists(f.Ports.Files.FullPath(AdsController.DataFileName)));
    }

    [Fact]
    public void Interstitials_wait_for_their_type_count_then_reset_it_and_need_the_time_gap()
    {
        var (f, ads) = Rules(new AdsFullCondition { PauseCount = -1, WinCount = 2, FailCount = 0, TimeCheck = 30 });
        using var _ = f;
        f.T.AdvanceGameSeconds(1);
        Assert.False(ads.CanShowIntersAds(2, 3, AdsController.InterPause));
        // Each call counts, allowed or not: a win count of 2 refuses twice, allows the third call
        // and starts over. The calls must therefore run in order.
        Assert.Equal(new[] { false, false, true, false, false, true },
            Enumerable.Range(0, 6).Select(_ => ads.CanShowIntersAds(2, 3, AdsController.InterWin)));

        // The lose type has a count of 0, so only the 30-second gap holds it back: refused right
        // after the stamp, allowed 31 seconds later.
        ads.ResetTimeStamp();
        Assert.False(ads.CanShowIntersAds(2, 3, AdsController.InterLose));
        f.T.AdvanceGameSeconds(31);
        Assert.True(ads.CanShowIntersAds(2, 3, AdsController.InterLose));
    }

    [Theory]
    [InlineData("removeAds")]
    [InlineData("spender")]
    [InlineData("early")]
    public void No_interstitial_for_ad_free_players_big_spenders_or_early_levels(string why)
    {
        var (f, ads) = Rules(new AdsFullCondition { Chap = 2, Level = 5 }, d =>
        {
            if (why == "removeAds")
            {
                d.RemoveAds = 1;
            }
        });
        using var _ = f;
        if (why == "spender")
        {
            f.Ports.Preferences.SetFloat(PlayerClassifyController.UserIapValueKey, 9.99f);
        }

        // Level 7 lies past the early limit of chapter 2, level 5, so in the other two cases only
        // the purchase or the spending can be what refuses the ad.
        var level = why == "early" ? 3 : 7;
        Assert.False(ads.CanShowIntersAds(2, level, AdsController.InterLose));
        // In chapter 3 the early limit no longer applies, even at level 3, while the other two
        // reasons still hold.
        Assert.Equal(why == "early", ads.CanShowIntersAds(3, level, AdsController.InterLose));
    }

    [Fact]
    public void A_rewarded_video_with_nothing_to_show_or_a_failed_show_closes_once_and_never_rewards()
    {
        var (f, ads) = Rules();
        using var _ = f;
        var (earned, closed, tracked) = (0, 0, 0);
        f.Ports.Ads.RewardedShowScript = [AdEvent.RewardedShowFailed, AdEvent.RewardedClosed];
        ads.ShowVideoReward(() => earned++, () => closed++, () => tracked++);
        f.T.Step(2);
        // Runs well past the failure so that a late second close would be counted.
        f.T.AdvanceRealSeconds(11);
        Assert.Equal((0, 1, 1), (earned, closed, tracked));

        f.Ports.Ads.SetRewardedAvailable(false);
        f.T.Step();
        ads.ShowVideoReward(() => earned++, () => closed++, () => tracked++);
        f.T.AdvanceRealSeconds(11);
        // With no video available the close callback still runs, so the caller is not left
        // waiting, but nothing is tracked.
        Assert.Equal((0, 2, 1), (earned, closed, tracked));
    }

    [Fact]
    public void A_rewarded_video_that_plays_is_not_cut_short_by_the_guard()
    {
        var (f, ads) = Rules();
        using var _ = f;
        // With automatic play off, the video advances only by the events emitted here.
        f.Ports.Ads.AutoPlay = false;
        var (earned, closed) = (0, 0);
        ads.ShowVideoReward(() => earned++, () => closed++, null);
        f.Ports.Ads.Emit(AdEvent.RewardedStarted);
        f.T.AdvanceRealSeconds(25);
        Assert.Equal(0, closed);
        f.Ports.Ads.Emit(AdEvent.RewardedRewarded);
        f.Ports.Ads.Emit(AdEvent.RewardedClosed);
        f.T.Step();
        Assert.Equal((1, 1), (earned, closed));
        // A repeated close event must find no handler left, or the caller would be closed twice.
        f.Ports.Ads.Emit(AdEvent.RewardedClosed);
        f.T.Step();
        Assert.Equal(1, closed);
        Assert.Equal(0, f.Ports.Ads.HandlerCount(AdEvent.RewardedClosed));
    }

    [Fact]
    public void A_good_interstitial_closes_0_1_s_after_its_show_and_restamps_the_gap()
    {
        var (f, ads) = Rules();
        using var _ = f;
        f.Ports.Ads.InterstitialShowScript = [AdEvent.InterstitialOpened, AdEvent.InterstitialShowSucceeded];
        var closed = 0;
        f.T.AdvanceGameSeconds(2);
        ads.ShowInterstitial(() => closed++, null);
        // The gap is stamped with the current game time at the show itself, before the close
        // callback runs.
        Assert.Equal(TambleChef.Engine.Timing.Time.GameTime, ads.timeStamp);
        f.T.Step();
        Assert.Equal(0, closed);
        f.T.AdvanceRealSeconds(0.12);
        Assert.Equal(1, closed);
        Assert.Equal(1, ads.interstitialDisplayedCount);
    }
}
