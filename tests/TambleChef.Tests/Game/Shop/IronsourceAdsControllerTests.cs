/*
 * Checks the mediation wrapper against a fake ad service on a rig whose time moves only when a
 * test moves it. RunReal passes real seconds, RunGame passes game seconds, and Step runs a single
 * frame. Start-up waits a moment, so tests that show ads begin with Ready, which returns once the
 * wrapper is initialised. A test then asks for an ad, lets the fake answer or emits the service's
 * events itself, and reads the results from callbacks, the fake's call log and the recorded
 * analytics and attribution events. Many tests run on past the point of interest, to prove that a
 * callback which has run is not run again.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

public class IronsourceAdsControllerTests
{
    /// <summary>
    /// Runs 0.25 s, just past the 0.2 s start-up delay, and asserts initialisation here so that a
    /// broken start-up fails at once and not as a puzzling callback error later. The caller owns
    /// the rig and must dispose it.
    /// </summary>
    static AdsRig Ready(out IronsourceAdsController wrapper)
    {
        var rig = new AdsRig();
        wrapper = rig.Mediation();
        rig.RunReal(0.25);
        Assert.True(wrapper.hasInitIronsource);
        return rig;
    }

    [Fact]
    public void Initialises_after_a_fifth_of_a_second_and_loads_an_interstitial()
    {
        using var rig = new AdsRig();
        var wrapper = rig.Mediation("0f1e2d3c");
        // 0.15 s is still inside the delay: the service has seen no call and nothing is ready, yet
        // Instance is already set, so other code can find the wrapper before it can show anything.
        rig.RunReal(0.15);
        Assert.Empty(rig.Fakes.Ads.Calls);
        Assert.False(wrapper.IsRewardedVideoAdReady());
        Assert.False(wrapper.IsInterstialAdReady());
        Assert.Same(wrapper, IronsourceAdsController.Instance);

        rig.RunReal(0.1);
        // The whole log is compared, so the order counts as well: Init has to come first and the
        // first load last.
        Assert.Equal(["Init:0f1e2d3c", "ValidateIntegration", "SetNetworkTracking:True", "LoadInterstitial"], rig.Fakes.Ads.Calls);
        Assert.True(wrapper.hasInitIronsource);
        Assert.Equal(["ad_inter_load"], rig.Fakes.Analytics.Names);
        Assert.True(wrapper.IsRewardedVideoAdReady());
        Assert.True(wrapper.IsInterstialAdReady());
    }

    [Fact]
    public void A_second_wrapper_removes_itself()
    {
        using var rig = Ready(out var first);
        var second = rig.Mediation();
        // Half a second is longer than the start-up delay, so a second wrapper that had stayed
        // alive would have logged its own Init by now.
        rig.RunReal(0.5);
        Assert.Same(first, IronsourceAdsController.Instance);
        Assert.False(second.IsAlive);
        Assert.Single(rig.Fakes.Ads.Calls, c => c.StartsWith("Init:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_video_runs_tracking_at_once_then_earned_then_closed_and_reports_a_second_later()
    {
        using var rig = Ready(out var wrapper);
        var order = new List<string>();
        wrapper.OnShowRewardedVideoAd(() => order.Add("earned"), () => order.Add("closed"), () => order.Add("tracking"));
        // Checked before any frame runs: the tracking callback is called inside the show call
        // itself, while the other two wait for the service's events.
        Assert.Equal(["tracking"], order);

        rig.Step();
        Assert.Equal(["tracking", "earned", "closed"], order);
        Assert.Empty(rig.Fakes.Attribution.Events);
        // The two runs bracket the delay of the report: nothing at about 0.9 s, one event at about
        // 1.1 s.
        rig.RunReal(0.9);
        Assert.Empty(rig.Fakes.Attribution.Events);
        rig.RunReal(0.2);
        var report = Assert.Single(rig.Fakes.Attribution.Events);
        Assert.Equal(("af_ad_reward", "iron_success"), (report.Name, report.Get("af_ad_status")));

        // Nothing is left to run again: a stray later event changes nothing.
        rig.Fakes.Ads.Emit(AdEvent.RewardedClosed);
        // Eleven seconds also outlast the ten-second guard, so neither the stray event nor the
        // guard may add a second "closed".
        rig.RunReal(11);
        Assert.Equal(["tracking", "earned", "closed"], order);
    }

    [Fact]
    public void An_interstitial_closes_a_tenth_of_a_second_after_it_was_shown_and_reports_even_without_a_callback()
    {
        using var rig = Ready(out var wrapper);
        int closes = 0;
        wrapper.OnShowInterstialAd(() => closes++, null);
        // One frame is enough for the fake to show the ad but not for the 0.1 s wait before the
        // close, which the next 0.12 s covers.
        rig.Step();
        Assert.Equal(0, closes);
        rig.RunReal(0.12);
        Assert.Equal(1, closes);

        // The pause panel passes no close callback: the attribution event still goes out.
        rig.RunReal(1);
        // The first show used up the loaded interstitial, so another has to be loaded before the
        // second show.
        wrapper.RequestAndLoadInterstialAds();
        rig.Step();
        wrapper.OnShowInterstialAd(null, null);
        rig.RunReal(1.1);
        Assert.Equal(2, rig.Fakes.Attribution.Events.Count(e => e.Name == "af_ad_adsfull" && e.Get("af_ad_status") == "iron_success"));
        // The count stays at 1 although two ads were shown: the first show's callback must not be
        // kept and run for the second, which passed null.
        rig.RunReal(11);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_missing_interstitial_is_requested_at_most_every_sixty_seconds_of_game_time()
    {
        using var rig = Ready(out var wrapper);
        var ads = rig.Fakes.Ads;
        // From here each load fails, so the wrapper stays without an interstitial and has to keep
        // asking.
        ads.InterstitialLoads = false;
        wrapper.OnShowInterstialAd(null, null); // uses up the one loaded at start-up
        int Loads() => ads.Calls.Count(c => c == "LoadInterstitial");
        int before = Loads();

        // 59 s brings no request and 61 s brings exactly one, which pins the interval between the
        // two.
        rig.RunGame(59);
        Assert.Equal(before, Loads());
        rig.RunGame(2);
        Assert.Equal(before + 1, Loads());
        Assert.Contains(rig.Fakes.Analytics.Events, e => e.Name == "ads_inter_fail" && e.Find("errormsg")?.Text == "606 : No fill");

        Time.Scale = 0f;
        // 200 real seconds would hold three intervals, but with the scale at 0 no game time
        // passes, so no request may go out.
        rig.RunReal(200);
        Assert.Equal(before + 1, Loads());
        Time.Scale = 1f;
        rig.RunGame(61);
        Assert.Equal(before + 2, Loads());

        // However often the handlers were registered, one shown event closes once.
        Assert.All(Enum.GetValues<AdEvent>().Where(k => k != AdEvent.RewardedAvailabilityChanged),
            k => Assert.True(ads.HandlerCount(k) <= 1, k.ToString()));
        int closes = 0;
        // Cleared first, so that the count below can come only from the callback passed to the
        // next show.
        wrapper.onIntersAdsClose = null;
        wrapper.OnShowInterstialAd(() => closes++, null);
        ads.Emit(AdEvent.InterstitialShowSucceeded);
        rig.RunReal(0.5);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void With_an_interstitial_loaded_no_reload_is_asked()
    {
        using var rig = Ready(out _);
        // 130 s covers two full intervals, so the single load in the log is the one from start-up.
        rig.RunGame(130);
        Assert.Single(rig.Fakes.Ads.Calls, c => c == "LoadInterstitial");
    }

    [Fact]
    public void Pause_and_resume_reach_the_service()
    {
        using var rig = Ready(out _);
        rig.T.Pause();
        Assert.True(rig.Fakes.Ads.IsPaused);
        rig.T.Resume();
        Assert.False(rig.Fakes.Ads.IsPaused);
        Assert.Equal(["SetPaused:True", "SetPaused:False"], rig.Fakes.Ads.Calls.Where(c => c.StartsWith("SetPaused", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_rewarded_show_logs_it_and_runs_only_the_closed_callback_once()
    {
        using var rig = Ready(out var wrapper);
        rig.Fakes.Ads.SetRewardedAvailable(false);
        rig.Step();
        var order = new List<string>();
        wrapper.OnShowRewardedVideoAd(() => order.Add("earned"), () => order.Add("closed"), null);
        rig.Step();
        Assert.Equal(["closed"], order);
        var fail = Assert.Single(rig.Fakes.Analytics.Named("ads_reward_fail"));
        Assert.Equal("509 : Show Fail - No ads to show", fail.Find("errormsg")?.Text);
        // Runs past the ten-second guard: the failure has already let the caller go, so the guard
        // must find nothing left to call.
        rig.RunReal(12);
        Assert.Equal(["closed"], order);
    }

    [Fact]
    public void A_failed_interstitial_show_closes_once_and_asks_for_a_new_one()
    {
        using var rig = Ready(out var wrapper);
        wrapper.OnShowInterstialAd(null, null);
        rig.Step();
        // Counted after the first show, so the one extra load expected below belongs to the failed
        // show. It comes within a frame and does not wait for the sixty-second interval.
        int loads = rig.Fakes.Ads.Calls.Count(c => c == "LoadInterstitial");
        rig.Fakes.Ads.InterstitialLoads = false;

        int closes = 0;
        wrapper.OnShowInterstialAd(() => closes++, null); // nothing loaded: the service fails the show
        rig.Step();
        Assert.Equal(1, closes);
        Assert.Equal(loads + 1, rig.Fakes.Ads.Calls.Count(c => c == "LoadInterstitial"));
        rig.RunReal(12);
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_silent_service_lets_the_caller_go_after_ten_real_seconds(bool rewarded)
    {
        using var rig = Ready(out var wrapper);
        rig.Fakes.Ads.AutoPlay = false; // the show is recorded and nothing ever comes back
        int closes = 0;
        Time.Scale = 0f; // the panels wait with game time stopped
        if (rewarded) wrapper.OnShowRewardedVideoAd(null, () => closes++, null);
        else wrapper.OnShowInterstialAd(() => closes++, null);

        // 9.9 s and then 10.1 s bracket the limit. With the scale at 0, only a guard that counts
        // real time can fire at all.
        rig.RunReal(9.9);
        Assert.Equal(0, closes);
        rig.RunReal(0.2);
        Assert.Equal(1, closes);

        // A late answer of the service does not run it again.
        rig.Fakes.Ads.Emit(rewarded ? AdEvent.RewardedClosed : AdEvent.InterstitialShowSucceeded);
        rig.RunReal(1);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_video_under_way_is_not_cut_short_by_the_guard()
    {
        using var rig = Ready(out var wrapper);
        var ads = rig.Fakes.Ads;
        ads.AutoPlay = false;
        var order = new List<string>();
        wrapper.OnShowRewardedVideoAd(() => order.Add("earned"), () => order.Add("closed"), null);
        ads.Emit(AdEvent.RewardedStarted);
        // 25 s is well past the ten-second limit, but the started event has arrived, so the guard
        // must leave the callbacks to the service's own events.
        rig.RunReal(25);
        Assert.Empty(order);
        ads.Emit(AdEvent.RewardedRewarded);
        ads.Emit(AdEvent.RewardedEnded);
        ads.Emit(AdEvent.RewardedClosed);
        rig.Step();
        Assert.Equal(["earned", "closed"], order);
    }

    [Fact]
    public void A_reward_without_an_earned_callback_is_logged_and_still_reported()
    {
        using var rig = Ready(out var wrapper);
        wrapper.OnShowRewardedVideoAd(null, null, null);
        rig.RunReal(1.2);
        Assert.Contains("no ads earned event fired", rig.Errors);
        Assert.Single(rig.Fakes.Attribution.Events, e => e.Name == "af_ad_reward");
    }

    [Fact]
    public void The_music_pauses_while_a_rewarded_video_plays()
    {
        using var rig = Ready(out var wrapper);
        var audio = rig.T.Create<TambleChef.Game.Core.AudioController>("Audio");
        // The wrapper is never handed the audio object; the registered singleton is the link
        // between them.
        TambleChef.Game.Core.WorldSingleton<TambleChef.Game.Core.AudioController>.Set(audio);
        audio.musicSource = rig.T.Create<TambleChef.Engine.Audio.AudioSource>("Music");
        audio.musicSource.Loop = true;
        audio.musicSource.Clip = new TambleChef.Engine.Audio.AudioClip("menu_theme", 30f);
        audio.musicSource.Play();
        // Without automatic answers the test can look at the music between the started and the
        // ended event.
        rig.Fakes.Ads.AutoPlay = false;
        wrapper.OnShowRewardedVideoAd(null, null, null);
        rig.Fakes.Ads.Emit(AdEvent.RewardedStarted);
        rig.Step();
        Assert.True(audio.musicSource.IsPaused);
        rig.Fakes.Ads.Emit(AdEvent.RewardedEnded);
        rig.Step();
        Assert.False(audio.musicSource.IsPaused);
        // Checked as well because a source that had been stopped would also report that it is not
        // paused.
        Assert.True(audio.musicSource.IsPlaying);
    }
}
