using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The video offer of free coins (coin template) or rubies (ruby template): the caller creates it from its
/// template and calls <see cref="Init"/> with the amount; an earned video pays it through the reward door.
/// </summary>
public sealed class FreeCoinPanelController : UIView
{
    public const float CloseDelay = 0.2f;
    public const string CoinPlacement = "free_coin";
    public const string RubyPlacement = "free_ruby";

    public string adsName = "";
    public int rewardAmount;
    public Button? videoRewardBtn;

    /// <summary>Shows the amount offered.</summary>
    public Text? amountText;
    public FrameAnimator? animator;
    public AudioClip? popUpClip;

    bool closing;

    public void Init(int rewardAmount)
    {
        UIController.Instance?.PushUitoStack(this);
        AudioController.Instance?.PlaySfx(popUpClip);
        this.rewardAmount = rewardAmount;
        if (amountText is not null) amountText.Value = "+" + rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        animator?.Play("Appear");
    }

    public void OnClickClaim() => Watch(ruby: false);

    public void OnClickClaimRuby() => Watch(ruby: true);

    void Watch(bool ruby)
    {
        if (closing) return;
        var placement = ruby ? RubyPlacement : CoinPlacement;
        var api = APIController.Instance;
        api?.LogRewardAdsEvent("ads_reward_click", "placement", placement);
        if (videoRewardBtn is not null) videoRewardBtn.Interactable = false;
        var ads = AdsController.Instance;
        if (ads is null) return;
        ads.ShowVideoReward(
            () => Earned(ruby, placement),
            null,
            () => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", placement));
    }

    void Earned(bool ruby, string placement)
    {
        if (closing || !Exists(this)) return;
        closing = true;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", placement);
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        // Paid in the frame the video pays, the view it counted with it: a kill while this pop-up goes drops nothing.
        if (ruby) RewardPayout.Pay(0, rewardAmount, 0, [], []);
        else RewardPayout.Pay(rewardAmount, 0, 0, [], []);
        Delay.Call(CloseDelay, () => Destroy(GameObject), owner: this);
    }

    public override void OnHide()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        Delay.Call(CloseDelay, () => Destroy(GameObject), owner: this);
    }
}
