using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The main menu's free-ruby video button. Its cooldown lives in the save and is shared with the shop's
/// video button: a video earned on either restarts both.
/// </summary>
public sealed class FreeRubyVideoRewards : Behaviour
{
    public const string Placement = "menu_ruby";
    public const string DoublePlacement = "x2Ruby";

    /// <summary>The placement the button counts its views under, the shop's video button's too.</summary>
    public const string AdsName = "menuRewardRuby";

    public string adsName = "";
    public AdsSetting adsSetting = new();
    public int duration;
    public int rewardRubyAmount;
    public GameObject? menuVideoRewardBtn;
    public FrameAnimator? buttonAnimator;
    public GameObject? RubyClaimPanel;
    public GameObject? rewardTime;
    public Text? rewardTimeText;

    Routine? countdown;

    /// <summary>Set up with the menu: whether the button could be offered at all.</summary>
    public bool IsUsable { get; private set; }

    protected override void Start()
    {
        var data = DataController.Instance;
        IsUsable = AdsController.Instance?.IsRewardVideoAdsReady() == true
                   && data?.gameData is not null && data.GetLevelState(1, 2) > 0
                   && Device.IsNetworkReachable;
        menuVideoRewardBtn?.SetActive(IsUsable);
        buttonAnimator?.Play("ruby_reward_idle");
        if (!IsUsable) return;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", Placement);
        adsSetting = AdsController.Instance?.GetAdsSettingByName(adsName) ?? new AdsSetting();
        StartCountdown();
    }

    void StartCountdown()
    {
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            Tick();
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>One step of the countdown: reads the shared cooldown and moves it on to now.</summary>
    public void Tick()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        duration = data.VideoRewardDuration;
        if (duration <= 0)
        {
            rewardTime?.SetActive(false);
            RubyClaimPanel?.SetActive(true);
            buttonAnimator?.Play("ruby_reward_loop");
            return;
        }

        RubyClaimPanel?.SetActive(false);
        rewardTime?.SetActive(true);
        double now = DataController.ConvertToUnixTime(Time.UtcNow);
        double stamp = data.VideoRewardTimeStamp;
        // A clock set back counts nothing rather than adding time.
        int passed = (int)Math.Max(0, Math.Truncate(now - stamp));
        duration = Math.Max(0, duration - passed);
        data.VideoRewardDuration = duration;
        // The stamp moves on by the whole seconds counted, so the fractions left over are not lost each tick.
        data.VideoRewardTimeStamp = now < stamp ? now : stamp + passed;
        if (rewardTimeText is not null)
            rewardTimeText.Value = string.Format("{0:D2}:{1:D2}:{2:D2}", duration / 3600, duration / 60 % 60, duration % 60);
    }

    // The cooldown alone holds this button; its views still count under the placement it shares with the shop's.
    public void OnClickClaim()
    {
        if (duration > 0) return;
        var ads = AdsController.Instance;
        if (ads is null) return;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
        ads.ShowVideoReward(
            OnEarned,
            null,
            () => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement));
    }

    void OnEarned()
    {
        if (!Exists(this)) return;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
        // The shop's video button reads the same two save fields, so it counts down from this reset too. The cooldown
        // goes into the save in the write that pays the rubies: a kill in any moment after the video leaves both or neither.
        RestartCooldown();
        Reward();
    }

    /// <summary>Restarts the shared cooldown from now with the placement's cooldown; saves with the cloud copy.</summary>
    public void ResetTime()
    {
        RestartCooldown();
        DataController.Instance?.SaveData(true);
    }

    void RestartCooldown()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        data.VideoRewardTimeStamp = DataController.ConvertToUnixTime(Time.UtcNow);
        data.VideoRewardDuration = adsSetting.adsCooldown;
        duration = data.VideoRewardDuration;
        if (IsUsable) StartCountdown();
    }

    void Reward()
    {
        rewardRubyAmount = Rng.Range(2, 5);
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        bool canDouble = AdsController.Instance?.CanShowAds(DoublePlacement) == true;
        // The reward pop-up pays as it opens and writes the save, the cooldown with it.
        RewardPayout.Pay(0, rewardRubyAmount, 0, [], [], canDouble, DoublePlacement);
        FindObjectOfType<MainMenuController>()?.setIndexTab(5);
    }
}
