/*
 * Runs the panel from opening to removal. Start records the opening time and enables the video
 * button only if the placement can show an ad. A watched video goes through OnEarned, which
 * reports it to the ads controller and then closes the panel. That path, the close button and the
 * back key all meet in OnClickClose, whose closing flag lets the sequence run once.
 * CanDisplayNoAdsPanel uses the stamp written by Start to space the openings.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// Offers a period without interstitials for one rewarded video: the watched view of its placement keeps
/// the interstitial gate shut for that placement's cooldown.
/// </summary>
public sealed class NoAdsPanelController : UIView
{
    public const string NoAdsPanelTimeStampKey = "noads_panel_timestamp";
    /// <summary>
    /// Only labels the logged events; the ad checks and the cooldown go by adsName.
    /// </summary>
    public const string Placement = "no_ads";
    public const float CloseDelay = 0.2f;

    public string adsName = AdsController.NoInterstitialPlacement;
    public Button? videoBtn;

    /// <summary>Lets the main menu go on with its pop-up chain once the panel is gone.</summary>
    public Action? onClosed;

    bool closing;

    protected override void Start()
    {
        // Stamped at opening, watched or not, so closing the panel unused also starts the wait
        // before the next one.
        Prefs.SetFloat(NoAdsPanelTimeStampKey, (float)OfferClock.Now);
        bool can = AdsController.Instance?.CanShowAds(adsName) == true;
        if (can) APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", Placement);
        if (videoBtn is not null) videoBtn.Interactable = can;
        GetComponent<FrameAnimator>()?.Play("Appear");
        UIController.Instance?.PushUitoStack(this);
    }

    /// <summary>The back key closes it like its close button.</summary>
    public override void OnHide() => OnClickClose();

    public void OnClickVideoAds()
    {
        // Asked again because availability may have changed since Start set the button.
        if (AdsController.Instance?.CanShowAds(adsName) != true) return;
        AdsController.Instance.ShowVideoReward(OnEarned, () => { },
            () => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement));
        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
    }

    void OnEarned()
    {
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        // The watch is already counted above, so a panel no longer active loses only its closing
        // animation, not the reward.
        if (IsActiveAndEnabled) StartRoutine(CloseNextFrame());
    }

    IEnumerator CloseNextFrame()
    {
        yield return Wait.NextFrame;
        OnClickClose();
    }

    public void OnClickClose()
    {
        if (closing) return;
        // Set before the pop and the delay, so a second close during either returns at once.
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(Closing());
    }

    IEnumerator Closing()
    {
        GetComponent<FrameAnimator>()?.Play("Disappear");
        yield return Wait.Seconds(CloseDelay);
        // Taken before the object is destroyed, then run after it, so the callback comes once the
        // panel is on its way out.
        var closed = onClosed;
        Destroy(GameObject);
        closed?.Invoke();
        FindObjectOfType<Menus.MainMenuController>()?.DisplayMenuPanel();
    }

    /// <summary>
    /// True when ads are not removed, the wait since the last opening is over and the interstitial
    /// count is even but not zero: 2 or 4 passes, 0 or 3 does not. Without an ads controller the
    /// count is 0, so the answer is false.
    /// </summary>
    public static bool CanDisplayNoAdsPanel()
    {
        if (DataController.Instance?.RemoveAds == 1) return false;
        int requests = AdsController.Instance?.interstitialDisplayedCount ?? 0;
        return OfferClock.Now - Prefs.GetFloat(NoAdsPanelTimeStampKey) >= PacksLogicController.SixHours
               && requests != 0 && requests % 2 == 0;
    }
}
