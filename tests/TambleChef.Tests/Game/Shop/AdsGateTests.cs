/*
 * Tests when an interstitial may be shown and where a show request ends up. Most tests build a
 * Gate, which joins an AdsRig, a mediation wrapper with a loaded ad and an AdsController under one
 * AdsFullCondition, so that a refusal comes from the rule under test and not from a missing ad.
 * CanShowIntersAds takes chapter, level and kind, and it has side effects, since a refused request
 * can move a counter. The last test leaves the wrapper out to see what callers get when there is
 * no ad.
 */
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The interstitial gate and the routing of shows between the wrapper and the house ads.</summary>
public class AdsGateTests
{
    sealed class Gate : IDisposable
    {
        public readonly AdsRig Rig = new();
        public readonly AdsController Ads;
        public readonly IronsourceAdsController Wrapper;

        public Gate(AdsFullCondition rule)
        {
            Wrapper = Rig.Mediation();
            Ads = Rig.T.Create<AdsController>("Ads");
            // The quota of 99 is out of reach, so only the 600-second cooldown of this placement
            // can refuse.
            Ads.adsSettings = [new AdsSetting { adsName = AdsController.NoInterstitialPlacement, adsQuota = 99, adsCooldown = 600 }];
            Ads.adsDataCollection = new AdsDataCollection(Ads.adsSettings);
            Ads.AdsFullCondition = rule;
            // The fake ad port needs some frames to deliver the loaded ad. The assertion below
            // stops a test early if none arrived.
            Rig.RunReal(0.3);
            Assert.True(Wrapper.IsInterstialAdReady());
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// With zeros throughout, no counter or time check holds a request back, so each test raises
    /// only the limit it is about.
    /// </summary>
    static AdsFullCondition Open(int pause = 0, int win = 0, int fail = 0, int time = 0) =>
        new() { PauseCount = pause, WinCount = win, FailCount = fail, TimeCheck = time };

    [Theory]
    [InlineData(0, 2, "FFT")]
    [InlineData(0, -1, "FFFF")]
    [InlineData(1, 0, "TTT")]
    [InlineData(2, 1, "FTFT")]
    [InlineData(7, 3, "TTT")] // a kind without a counter
    public void Each_kind_skips_its_counted_requests_first(int type, int count, string answers)
    {
        // Only the limit of the kind under test is set. Kind 7 gets all three limits, to show that
        // none of them applies to it.
        var rule = type switch
        {
            0 => Open(pause: count),
            1 => Open(win: count),
            2 => Open(fail: count),
            _ => Open(pause: count, win: count, fail: count),
        };
        using var gate = new Gate(rule);
        // Makes one call per expected letter, in order. A limit of 2 gives F, F, T; "FTFT" shows
        // that the count starts again after a granted request, and -1 never grants within four
        // calls.
        Assert.Equal(answers, string.Concat(answers.Select(_ => gate.Ads.CanShowIntersAds(5, 1, type) ? 'T' : 'F')));
    }

    [Fact]
    public void A_rewarded_video_clears_the_win_and_fail_counters_but_not_the_pause_counter()
    {
        using var gate = new Gate(Open(pause: 5, win: 5, fail: 5));
        var ads = gate.Ads;
        // One refused request per kind puts each counter at 1, well below the limit of 5.
        for (int type = 0; type < 3; type++) ads.CanShowIntersAds(5, 1, type);
        Assert.Equal((1, 1, 1), (ads.AdsFullConditionPauseCount, ads.AdsFullConditionWinCount, ads.AdsFullConditionFailCount));
        ads.ShowVideoReward(null, null, null);
        Assert.Equal((1, 0, 0), (ads.AdsFullConditionPauseCount, ads.AdsFullConditionWinCount, ads.AdsFullConditionFailCount));
    }

    [Theory]
    [InlineData(1, 7, true)]  // chapter past the bound: early-progress rule off
    [InlineData(2, 4, false)]
    [InlineData(2, 5, true)]
    [InlineData(3, 9, true)]
    public void The_early_progress_rule_needs_both_bounds(int chap, int level, bool shown)
    {
        var rule = Open();
        rule.Chap = 2;
        rule.Level = 5;
        using var gate = new Gate(rule);
        // The level bound is exclusive: in chapter 2, level 4 is refused and level 5 is allowed.
        Assert.Equal(shown, gate.Ads.CanShowIntersAds(chap, level, 1));
    }

    [Fact]
    public void The_time_check_counts_game_time_from_the_last_interstitial()
    {
        using var gate = new Gate(Open(time: 30));
        var ads = gate.Ads;
        Assert.True(ads.CanShowIntersAds(5, 1, 1)); // the first of a run: -1000 lies far back
        // Showing sets the time stamp that the 30 seconds are counted from.
        ads.ShowInterstitial(null, null);
        Assert.Equal(1, ads.interstitialDisplayedCount);
        gate.Rig.RunReal(0.5);
        // The show used up the loaded ad. Another has to be loaded, or the refusals below would
        // come from the empty wrapper and not from the time check.
        gate.Wrapper.RequestAndLoadInterstialAds();
        gate.Rig.Step();

        // About 29.5 seconds of game time have now passed since the show, just under the limit.
        gate.Rig.RunGame(29);
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
        // At scale 0 a minute of real time adds no game time, so a paused game does not bring the
        // next ad closer.
        Time.Scale = 0f;
        gate.Rig.RunReal(60);
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
        Time.Scale = 1f;
        gate.Rig.RunGame(1.5);
        Assert.True(ads.CanShowIntersAds(5, 1, 1));
        // The reset starts the wait anew from the current game time, as a show would.
        ads.ResetTimeStamp();
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
    }

    [Fact]
    public void Bought_ad_freedom_spending_and_an_empty_wrapper_each_refuse()
    {
        // Each condition is switched on, seen to refuse and switched off again before the next, so
        // no refusal can be due to an earlier one.
        using var gate = new Gate(Open());
        var ads = gate.Ads;
        var rig = gate.Rig;

        var data = rig.T.Create<DataController>("Data");
        data.gameData = new GameData { RemoveAds = 1 };
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
        data.gameData.RemoveAds = 0;
        Assert.True(ads.CanShowIntersAds(5, 1, 1));

        // A view of this placement suppresses interstitials for its 600-second cooldown; 601
        // seconds later they are allowed again.
        ads.OnWatchAdsCompleted(AdsController.NoInterstitialPlacement);
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
        rig.T.Clock.Advance(TimeSpan.FromSeconds(601));
        Assert.True(ads.CanShowIntersAds(5, 1, 1));

        // Spending of 5.99 refuses and 0.99 does not, so the threshold lies somewhere between
        // them.
        rig.Fakes.Preferences.SetFloat(PlayerClassifyController.UserIapValueKey, 5.99f);
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
        rig.Fakes.Preferences.SetFloat(PlayerClassifyController.UserIapValueKey, 0.99f);
        Assert.True(ads.CanShowIntersAds(5, 1, 1));

        // Shown directly through the wrapper, the one loaded ad is gone while the controller's own
        // counters stay untouched.
        gate.Wrapper.OnShowInterstialAd(null, null);
        Assert.False(ads.CanShowIntersAds(5, 1, 1));
    }

    [Fact]
    public void Shows_go_to_the_wrapper_while_it_has_an_ad()
    {
        using var gate = new Gate(Open());
        var order = new List<string>();
        gate.Ads.ShowVideoReward(() => order.Add("earned"), () => order.Add("closed"), () => order.Add("tracking"));
        gate.Ads.ShowInterstitial(() => order.Add("inter closed"), () => order.Add("inter tracking"));
        gate.Rig.RunReal(0.2);
        // Both tracking callbacks come before either ad's outcome, and the reward is reported
        // before the video closes.
        Assert.Equal(["tracking", "inter tracking", "earned", "closed", "inter closed"], order);
        Assert.Contains("ShowRewardedVideo:", gate.Rig.Fakes.Ads.Calls);
        Assert.Contains("ShowInterstitial:", gate.Rig.Fakes.Ads.Calls);
    }

    [Fact]
    public void With_no_ad_anywhere_the_caller_is_still_let_go_next_frame_and_the_interstitial_counted()
    {
        using var rig = new AdsRig();
        // Neither a wrapper nor a house ad controller is created in this world, so no source can
        // serve the two shows.
        var ads = rig.T.Create<AdsController>("Ads");
        rig.Step();
        int closed = 0, interClosed = 0, earned = 0;
        ads.ShowVideoReward(() => earned++, () => closed++, null);
        ads.ShowInterstitial(() => interClosed++, null);
        float shownAt = (float)rig.T.GameTime;
        // The close callbacks must not run inside the show call itself; they come with the next
        // frame, and the reward callback does not come at all.
        Assert.Equal((0, 0), (closed, interClosed));
        rig.Step();
        Assert.Equal((1, 1, 0), (closed, interClosed, earned));
        // Twelve more seconds make sure that no late timeout calls the close callbacks a second
        // time.
        rig.RunReal(12);
        Assert.Equal((1, 1, 0), (closed, interClosed, earned));
        Assert.Equal(1, ads.interstitialDisplayedCount);
        // The failed show still sets the time stamp, so the time check counts from it as from a
        // real one.
        Assert.Equal(shownAt, ads.timeStamp);
    }
}
