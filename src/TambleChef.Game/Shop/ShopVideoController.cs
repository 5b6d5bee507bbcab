using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The shop's button that gives 2 to 4 rubies for a rewarded video. Its cooldown is the one in the save
/// shared with the main menu's free-ruby button, so a video on either starts both.
/// </summary>
public sealed class ShopVideoController : Behaviour
{
    public const string Placement = "shop_ruby";

    public string adsName = LiveOps.FreeRubyVideoRewards.AdsName;
    public AdsSetting? adsSetting;
    public int duration;
    public int rewardRubyAmount;
    public Text? statusText;
    public Button? watchBtn;

    Routine? countdown;

    protected override void OnEnable()
    {
        var ads = AdsController.Instance;
        var data = DataController.Instance;
        if (ads is null || data?.gameData is null) return;
        adsSetting ??= ads.GetAdsSettingByName(adsName);
        int passed = (int)Math.Max(0, Math.Truncate(Now() - data.VideoRewardTimeStamp));
        data.VideoRewardDuration = data.VideoRewardDuration - passed;
        // The stamp moves on by the seconds taken, so the countdown that follows does not take them again.
        data.VideoRewardTimeStamp += passed;
        duration = data.VideoRewardDuration;
        bool usable = CanWatch();
        if (watchBtn is not null) watchBtn.Interactable = usable;
        if (duration < 1 && !usable) return;
        if (duration < 1)
        {
            APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", Placement);
            ShowWatch();
        }
        BeginCountdown();
    }

    protected override void OnDisable()
    {
        StopRoutine(countdown);
        countdown = null;
    }

    void BeginCountdown()
    {
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            var data = DataController.Instance;
            if (duration <= 0)
            {
                // The cooldown is over: the button takes taps while the placement's rule allows a view (a look each
                // second is enough), the same rule as when the shop opened.
                if (watchBtn is not null) watchBtn.Interactable = CanWatch();
                ShowWatch();
                yield return Wait.RealSeconds(1f);
                continue;
            }
            else if (data?.gameData is not null)
            {
                // The whole seconds passed since the stamp come off and the stamp moves on by them: the cooldown is
                // the stamp and the clock, however far apart the frames came, and it shows every second.
                double now = Now(), stamp = data.VideoRewardTimeStamp;
                int passed = (int)Math.Max(0, Math.Truncate(now - stamp));
                duration = Math.Max(0, data.VideoRewardDuration - passed);
                if (watchBtn is not null) watchBtn.Interactable = false;
                data.VideoRewardDuration = duration;
                data.VideoRewardTimeStamp = now < stamp ? now : stamp + passed;
                if (statusText is not null && shown.Moves(duration))
                    statusText.Value = $"{duration / 3600:D2}:{duration / 60 % 60:D2}:{duration % 60:D2}";
                if (duration <= 0) continue;
            }
            yield return null;
        }
    }

    readonly CountdownLabel shown = new();

    void ShowWatch()
    {
        if (statusText is not null) LocalizedText.SetWithFallback(statusText, "shop_watch_video", "Watch");
    }

    bool CanWatch() => AdsController.Instance?.CanOfferVideo(adsName) == true && Engine.Device.IsNetworkReachable;

    public void OnClickClaim()
    {
        if (duration > 0 || !CanWatch()) return;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
        AdsController.Instance?.ShowVideoReward(OnEarned, () => { },
            () => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement));
    }

    /// <summary>Restarts the shared cooldown from now; the main menu's free-ruby button calls it too.</summary>
    public void ResetTime()
    {
        RestartCooldown();
        DataController.Instance?.SaveData(true);
    }

    void RestartCooldown()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        data.VideoRewardTimeStamp = Now();
        data.VideoRewardDuration = adsSetting?.adsCooldown ?? 0;
        duration = data.VideoRewardDuration;
        if (IsActiveAndEnabled) BeginCountdown();
    }

    // The cooldown and the rubies go into the save in one write: a kill in any moment after the video leaves both or neither.
    void OnEarned()
    {
        RestartCooldown();
        rewardRubyAmount = Rng.Range(2, 5);
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
        // The shop goes first: its close takes the top entry off the panel stack, which must be its own, not the
        // reward's, or the back key would ask to quit under the reward.
        ShopController.Current?.OnHide();
        // The reward pop-up pays as it opens and writes the save, the cooldown with it.
        LiveOps.RewardPayout.Pay(0, rewardRubyAmount, 0, [], [], false, "x2Ruby");
    }

    static double Now() => DataController.ConvertToUnixTime(Time.UtcNow);
}
