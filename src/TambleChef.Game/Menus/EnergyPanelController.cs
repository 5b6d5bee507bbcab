/*
 * Sells energy in a pop-up, either a full bar for rubies or one unit for a rewarded video. Spawn
 * makes the copy, hands it the callback and puts it on the UI stack, while Awake wires the buttons
 * and hides the video button when no video can be offered. Both ways of gaining energy change and
 * save the player's data first, then invoke onBuyCompleted, then call Close. The closing flag is
 * shared by the handlers and makes them do nothing once the pop-up is on its way out.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>The buy-energy pop-up: a full bar for 40 rubies, or one unit for a rewarded video.</summary>
public class EnergyPanelController : UIView
{
    public const int RefillCost = 40;
    public const string Placement = "energy";

    public string adsName = "";
    public AudioClip? popUpClip;
    public Button? videoRewardBtn;
    public Button? refillBtn;
    public FrameAnimator? buyEnergyAnim;
    public GameObject? endGameRubyPanelTemplate;
    /// <summary>
    /// Doubles as a sign of where the pop-up was opened: OnClickBuyEnergy opens the menu shop when
    /// it is set and the end-game ruby pop-up when it is null.
    /// </summary>
    public Action? onBuyCompleted;

    bool closing;

    /// <summary>True once the pop-up started closing.</summary>
    public bool closed => closing;

    public static EnergyPanelController Spawn(EnergyPanelController template, Transform parent, Action? onBuyCallback)
    {
        var panel = Instantiate(template, parent);
        panel.GameObject.SetActive(true);
        // Assigned only after the copy is made and active, so Awake should not read it.
        panel.onBuyCompleted = onBuyCallback;
        UIController.Instance?.PushUitoStack(panel);
        return panel;
    }

    protected override void Awake()
    {
        refillBtn?.OnClick.AddListener(OnClickBuyEnergy);
        videoRewardBtn?.OnClick.AddListener(OnClickShowVideo);
        var ads = AdsController.Instance;
        // Comparing with true also covers a missing ad service, which counts as no video.
        bool video = ads?.CanOfferVideo(adsName) == true;
        if (video)
        {
            APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", Placement);
            videoRewardBtn?.GameObject.SetActive(true);
            if (videoRewardBtn is not null) videoRewardBtn.Interactable = true;
        }
        else
        {
            // With the video button hidden, the refill button stands alone and is moved to its own
            // position.
            if (refillBtn?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0, -112);
            if (videoRewardBtn is not null)
            {
                videoRewardBtn.Interactable = false;
                videoRewardBtn.GameObject.SetActive(false);
            }
        }
        if (refillBtn is not null) refillBtn.Interactable = true;
        AudioController.Instance?.PlaySfx(popUpClip);
        buyEnergyAnim?.Play("Appear");
    }

    public void OnClickBuyEnergy()
    {
        var data = DataController.Instance;
        if (data is null || closing) return;
        // Exactly 40 rubies are enough and leave 0; with 39 a ruby shop opens instead and the
        // pop-up stays open.
        if (data.Ruby < RefillCost)
        {
            // On the menu the shop opens over the pop-up on its rubies; in a level the end-game ruby pop-up does.
            if (onBuyCompleted is not null) FindObjectOfType<ShopController>()?.OpenShopPanel(ShopController.RubyTab);
            else if (endGameRubyPanelTemplate is not null) Instantiate(endGameRubyPanelTemplate, Transform.Parent);
            return;
        }
        data.Ruby -= RefillCost;
        APIController.Instance?.LogEventSpentRuby(RefillCost, "buy_energy");
        // The bar is set to 5, not raised by 5, so the price is the same whether 1 or 4 units are
        // held.
        data.Energy = EnergyController.MAX_ENERGY;
        data.SaveData(true);
        // Has to follow the energy change: the menu's callback, PlayIncreaseEnergyEffect, reads
        // the new total and sends one flying unit for each gained, so 2 shown and 5 held gives
        // three.
        onBuyCompleted?.Invoke();
        Close();
    }

    public void OnClickShowVideo()
    {
        if (closing) return;
        if (FindObjectOfType<GameController>() is { } level) level.IsShowAds = true;
        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
        // Both buttons go off before the video is requested, so a second tap can neither start
        // another video nor buy a refill meanwhile.
        if (videoRewardBtn is not null) videoRewardBtn.Interactable = false;
        if (refillBtn is not null) refillBtn.Interactable = false;
        var ads = AdsController.Instance;
        if (ads is null) return;
        ads.ShowVideoReward(OnEarnReward, OnCloseAds, OnShowAds);
    }

    public void OnShowAds() => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement);

    /// <summary>
    /// Nothing is granted here, since OnEarnReward has already given the unit by itself.
    /// </summary>
    public void OnCloseAds()
    {
    }

    public void OnEarnReward() => DelayRewardPlayer();

    /// <summary>
    /// Runs at once, with no wait. A reward that arrives after the pop-up began closing or was
    /// destroyed changes nothing.
    /// </summary>
    public void DelayRewardPlayer()
    {
        if (closing || !IsAlive) return;
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        var data = DataController.Instance;
        if (data is null) return;
        data.IncreaseOneEnergy();
        // The unit is written at once, in the frame the video counted: a kill in the next moment would lose it.
        data.SaveDataNow(false);
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
        onBuyCompleted?.Invoke();
        Close();
    }

    public override void OnHide() => Close();

    public void OnClickClose() => Close();

    public void Close()
    {
        if (closing) return;
        // Set before the stack is touched, so a call that comes back through OnHide returns at
        // once and only one destroy is scheduled.
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        buyEnergyAnim?.Play("Disappear");
        // Real time: in a level the game clock may be stopped.
        Delay.Call(0.1f, () => Destroy(GameObject), realTime: true, owner: this);
    }
}
