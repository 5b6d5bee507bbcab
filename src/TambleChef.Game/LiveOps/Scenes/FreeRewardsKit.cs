using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.LiveOps.Scenes;

/// <summary>
/// The main menu's free-ruby video button and its subscribe button with the subscription panel.
/// Wiring and layout only.
/// </summary>
public static class FreeRewardsKit
{
    public const string FreeRubyButtonName = "BtnFreeRuby";
    public const string SubscribeButtonName = "BtnSubscribe";
    public const string SubscribePanelName = "SubscribePanel";
    public const string FreeCoinOfferName = "FreeCoinOffer";

    static readonly Vector2 IconSize = new(140, 140);

    /// <summary>The video button with its ready panel and its countdown; hidden until set-up finds it usable.</summary>
    public static FreeRubyVideoRewards FreeRubyButton(Transform parent, Vector2 position)
    {
        var holder = MenuKit.Rect("FreeRubyVideo", parent, position, IconSize);
        var rewards = holder.AddComponent<FreeRubyVideoRewards>();
        // Its views count under the shop's video placement, as the two share their cooldown.
        rewards.adsName = FreeRubyVideoRewards.AdsName;
        var button = AdSign.Put(MenuKit.Button(FreeRubyButtonName, holder.Transform, Vector2.Zero, IconSize, "btn_free_ruby", "", rewards.OnClickClaim));
        rewards.menuVideoRewardBtn = button.GameObject;
        rewards.buttonAnimator = button.GameObject.AddComponent<FrameAnimator>().WithStates("ruby_reward_idle", "ruby_reward_loop");
        rewards.RubyClaimPanel = MenuKit.Label("Ready", button.Transform, new Vector2(0, -72), new Vector2(180, 36), "Free", 26).GameObject;
        var time = MenuKit.Rect("RewardTime", button.Transform, new Vector2(0, -72), new Vector2(180, 36));
        rewards.rewardTime = time;
        rewards.rewardTimeText = MenuKit.Label("RewardTimeText", time.Transform, Vector2.Zero, new Vector2(180, 36), "", 26);
        time.SetActive(false);
        return rewards;
    }

    /// <summary>The free coins a video brings, offered when the restaurant pop-up closes after a win.</summary>
    public static FreeCoinPanelController FreeCoinOfferTemplate()
    {
        var template = MenuKit.PopUp(FreeCoinOfferName, new Vector2(800, 560), "popup_free_coin");
        var offer = template.AddComponent<FreeCoinPanelController>();
        offer.adsName = Menus.DetailPanelController.FreeCoinAdsName;
        offer.animator = MenuKit.PopUpAnimator(template);
        offer.popUpClip = new Engine.Audio.AudioClip("sfx_popup", 0.3f);
        OfferContent(offer, "Free coins", "icon_coin");
        offer.videoRewardBtn = AdSign.Put(MenuKit.Button("BtnVideo", template.Transform, new Vector2(0, -180), new Vector2(320, 110), "btn_video", "Free", offer.OnClickClaim));
        MenuKit.Button("BtnClose", template.Transform, new Vector2(360, 240), new Vector2(90, 90), "btn_close", "", offer.OnHide);
        return offer;
    }

    /// <summary>What a free-reward offer gives, above its watch button: a title, the reward's picture and its amount.</summary>
    public static void OfferContent(FreeCoinPanelController offer, string title, string picture)
    {
        var t = offer.Transform;
        MenuKit.Label("Title", t, new Vector2(0, 200), new Vector2(600, 80), title, 48);
        MenuKit.Picture("Reward", t, new Vector2(0, 50), new Vector2(200, 200), picture);
        offer.amountText = MenuKit.Label("Amount", t, new Vector2(0, -90), new Vector2(300, 70), "", 56);
    }

    /// <summary>The subscribe button; its panel opens under the camera canvas with links to these hosts.</summary>
    public static SubscribeController SubscribeButton(Transform parent, Vector2 position, Transform cameraCanvas,
        string subscribeHost, string policyHost)
    {
        var holder = MenuKit.Rect("Subscribe", parent, position, IconSize);
        var subscribe = holder.AddComponent<SubscribeController>();
        subscribe.cameraCanvas = cameraCanvas;
        subscribe.subscribeBtn = MenuKit.Button(SubscribeButtonName, holder.Transform, Vector2.Zero, IconSize, "btn_subscribe", "",
            () => subscribe.OnClickSubscribe()).GameObject;
        subscribe.subcribePanel = PanelTemplate(subscribeHost, policyHost);
        return subscribe;
    }

    static SubcribePanelController PanelTemplate(string subscribeHost, string policyHost)
    {
        var root = MenuKit.PopUp(SubscribePanelName, new Vector2(1000, 760), "popup_subscribe");
        var panel = root.AddComponent<SubcribePanelController>();
        panel.animator = MenuKit.PopUpAnimator(root);
        panel.subscribeHost = subscribeHost;
        panel.policyHost = policyHost;
        // The link opens only once the player has ticked the consent box.
        var consent = MenuKit.Rect("ConsentToggle", root.Transform, new Vector2(-300, -80), new Vector2(90, 90));
        consent.AddComponent<Image>().Sprite = new Sprite("toggle_consent", new Vector2(90, 90));
        var toggle = consent.AddComponent<Toggle>();
        toggle.IsOn = false;
        toggle.OnValueChanged.AddListener(panel.OnConsentChanged);
        MenuKit.Label("ConsentText", root.Transform, new Vector2(80, -80), new Vector2(620, 90), "I agree to the terms", 28);
        panel.openLinkBtn = MenuKit.Button("BtnSubscribeLink", root.Transform, new Vector2(0, -220), new Vector2(360, 110), "btn_green", "Subscribe", panel.OnClickSubcribeLink);
        panel.openLinkBtn.Interactable = false;
        MenuKit.Button("BtnPolicy", root.Transform, new Vector2(0, 180), new Vector2(360, 80), "btn_link", "Privacy policy", panel.OnClickPolicy);
        MenuKit.Button("BtnClose", root.Transform, new Vector2(450, 330), new Vector2(90, 90), "btn_close", "", panel.OnHide);
        return panel;
    }
}
