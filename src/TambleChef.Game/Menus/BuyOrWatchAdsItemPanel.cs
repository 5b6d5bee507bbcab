/*
 * Offers a continue booster at the end of a level and carries the player's choice through to its
 * effect. Init stops game time, fills the labels and icons for one booster id, and lets Prepare
 * look up the controllers, decide whether a video may be watched, and set stock and price. There
 * are three ways out: UseItem after a purchase or from stock, OnCloseAds after a rewarded video,
 * and OnClickClose for a refusal. All three finish in HidePanel, whose closed flag makes later
 * taps and ad callbacks do nothing. Init has to run before the buttons are used, since they depend
 * on the itemId and itemCost it sets.
 */
using System.Globalization;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>
/// The continue offer with no stock: one use for rubies (the full effect), or a rewarded video for a reduced
/// effect, once per level. Closing it refuses the offer.
/// </summary>
public class BuyOrWatchAdsItemPanel : UIView
{
    public const string Placement = "buy_item";

    public string adsName = "";
    public AudioClip? popUpClip;
    public Text? rubyText;
    public Text? description;
    public Text? videoDescription;
    public Text? tittle;
    public Text? stockText;
    public Text? costText;
    public Button? videoButton;
    public GameObject? buyButton;
    public GameObject? useButton;
    public FrameAnimator? anim;
    public Image? itemIcon;
    public Image? videoIcon;
    public Sprite?[] itemSprites = new Sprite?[3];

    /// <summary>The in-level ruby shop, opened beside the pop-up when rubies are short.</summary>
    public GameObject? buyRubyPanelTemplate;

    public int itemId;
    /// <summary>
    /// Set by OnEarnReward and used up by OnCloseAds, so the booster is granted when the video
    /// closes and not while it still plays.
    /// </summary>
    public bool isWatchedAds;
    public int itemCost;
    public EndGameItemPanel? endGameItemPanel;
    public GameController? gameController;
    /// <summary>
    /// Cleared by Init and set by HidePanel; the button handlers and OnCloseAds check it, because
    /// the object lives on for 0.2 s after the choice.
    /// </summary>
    public bool closed;

    /// <summary>Set when a buy found too few rubies.</summary>
    public bool shortOfRubies;

    /// <summary>The ruby shop opened last from this pop-up.</summary>
    public GameObject? openedRubyPanel;

    /// <summary>
    /// The instance actually subscribed to, kept so that OnDestroy removes the handler from that
    /// same object even if DataController.Instance has changed since.
    /// </summary>
    private DataController? watched;

    public void Init(int id)
    {
        UIController.Instance?.PushUitoStack(this);
        // Game time stands still from here on, so a delay in this class has to run in real time,
        // as the one in HidePanel does.
        Time.Scale = 0f;
        itemId = id;
        closed = false;
        GameObject.SetActive(true);
        AudioController.Instance?.PlaySfx(popUpClip);
        // The keys are the full effect, the reduced effect of the video, and the title.
        // Second_Chance has the same text for both effects, since a second chance has no smaller
        // form, and its title names the rule that was broken. An unknown id gives null keys, and
        // SetText then leaves the labels as the template has them.
        var (text, video, title) = (ItemType)id switch
        {
            ItemType.Add_Customers => ("gp_item_add3cus", "gp_item_add1cus", "reason_item_add3cus"),
            ItemType.Add_Seconds => ("gp_item_add20sec", "gp_item_add10sec", "reason_item_add20sec"),
            ItemType.Second_Chance => ("gp_item_second_chance", "gp_item_second_chance", StageRules.BrokenRuleKey(LevelLinks.ConditionType)),
            _ => (null, null, null),
        };
        SetText(description, text);
        SetText(videoDescription, video);
        SetText(tittle, title);
        var icon = (ItemType)id switch
        {
            ItemType.Add_Customers => 0,
            ItemType.Add_Seconds => 1,
            ItemType.Second_Chance => 2,
            _ => -1,
        };
        // An unknown id gives -1 and keeps the template's icons; the upper bound covers a sprite
        // array set up with fewer than three entries.
        if (icon >= 0 && icon < itemSprites.Length)
        {
            if (itemIcon is not null) itemIcon.Sprite = itemSprites[icon];
            if (videoIcon is not null) videoIcon.Sprite = itemSprites[icon];
        }

        Prepare();
    }

    // What the pop-up sets up on its first frame; done at once so a tap in that frame finds it ready.
    private void Prepare()
    {
        // Cleared before any video can start, so a reward flag cannot carry over from an earlier
        // Init.
        isWatchedAds = false;
        gameController ??= FindObjectOfType<GameController>();
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        endGameItemPanel ??= FindObjectOfType<EndGameItemPanel>();
        var data = DataController.Instance;
        // The ruby label follows the rubies while the pop-up lives, so a purchase in the ruby shop shows at once.
        if (watched is null && data is not null)
        {
            watched = data;
            data.onDataChange += UpdateRubyText;
        }

        UpdateRubyText();

        var ads = AdsController.Instance;
        // All conditions must hold: a network, an ad service that allows this ad name, and an
        // EndGameItemPanel whose hasWatchAds is still false. The property pattern also fails on
        // null, so without that panel there is no video.
        var canWatch = GamePorts.Device.IsNetworkReachable && ads is not null && ads.CanShowAds(adsName)
            && endGameItemPanel is { hasWatchAds: false };
        if (videoButton is not null)
        {
            videoButton.Interactable = canWatch;
        }

        if (canWatch)
        {
            APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", Placement);
        }

        // Without a loaded save the stock counts as 0, which shows the buy button and hides the
        // use button.
        var stock = data?.gameData is not null ? data.GetItemQuantity(itemId) : 0;
        SetValue(stockText, stock);
        buyButton?.SetActive(stock <= 0);
        useButton?.SetActive(stock > 0);
        // The price falls back to 40 rubies when there is no LevelDataController.
        itemCost = LevelDataController.Instance?.GetItemCost(itemId) ?? 40;
        SetValue(costText, itemCost);
    }

    /// <summary>
    /// With a video button, its Interactable state from Prepare is the answer; without one, the
    /// same conditions are checked afresh at each call.
    /// </summary>
    public bool CanWatch => videoButton?.Interactable ?? (GamePorts.Device.IsNetworkReachable
        && AdsController.Instance is { } a && a.CanShowAds(adsName) && endGameItemPanel is { hasWatchAds: false });

    public void OnClickBuyAndUseItem()
    {
        var data = DataController.Instance;
        if (closed || data?.gameData is null)
        {
            return;
        }

        // Having exactly the price is enough: at a cost of 40, 40 rubies buy and leave 0, while 39
        // open the ruby shop and leave the offer standing.
        if (data.Ruby < itemCost)
        {
            OnClickBuyRuby();
            return;
        }

        UIController.Instance?.PopUiOutStack(this);
        data.Ruby -= itemCost;
        // The payment is saved before the effect is applied; UseItem then saves again after it has
        // taken the booster.
        data.SaveData(true);
        UseItem();
        APIController.Instance?.LogEventSpentRuby(itemCost, Placement);
    }

    public void UpdateRubyText()
    {
        if (rubyText is not null && DataController.Instance is { gameData: not null } data)
        {
            rubyText.Value = data.Ruby.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy()
    {
        // Null when Prepare never found a DataController, in which case there is no handler to
        // remove.
        if (watched is not null)
        {
            watched.onDataChange -= UpdateRubyText;
            watched = null;
        }
    }

    /// <summary>Opens the in-level ruby shop beside the pop-up, which stays open for a second try.</summary>
    public void OnClickBuyRuby()
    {
        if (closed)
        {
            return;
        }

        shortOfRubies = true;
        // A shop that is still alive is kept, so repeated taps do not stack copies of it.
        if (openedRubyPanel is { IsAlive: true })
        {
            return;
        }

        if (buyRubyPanelTemplate is null)
        {
            Log.Info("No ruby shop for continue item " + itemId);
            return;
        }

        // Placed under the pop-up's own parent, which makes it a sibling; only a pop-up without a
        // parent takes the shop as its child.
        openedRubyPanel = Instantiate(buyRubyPanelTemplate, Transform.Parent ?? Transform);
    }

    /// <summary>The use button: shown only with stock, it uses one from the stock.</summary>
    public void OnClickUseItem()
    {
        if (closed || DataController.Instance is not { gameData: not null } data || data.GetItemQuantity(itemId) <= 0)
        {
            return;
        }

        UIController.Instance?.PopUiOutStack(this);
        UseItem();
    }

    /// <summary>
    /// Shared end of the buy and use buttons. It does not check closed, rubies or stock itself: the
    /// caller must have done that and taken the pop-up off the UI stack.
    /// </summary>
    public void UseItem()
    {
        if (endGameItemPanel is not null)
        {
            // A bought or stocked use also sets this flag, so later pop-ups that share this
            // EndGameItemPanel offer no video while it stays set.
            endGameItemPanel.hasWatchAds = true;
        }

        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        var data = DataController.Instance;
        if (data?.gameData is not null)
        {
            data.UseItem(itemId, 1);
            data.SaveData(true);
        }

        // The full effect passes 30 seconds or 3 customers; OnCloseAds passes 10 and 1 for the
        // same boosters.
        switch ((ItemType)itemId)
        {
            case ItemType.Second_Chance:
                gameController?.OnClickSecondChance();
                break;
            case ItemType.Add_Seconds:
                gameController?.OnClickAddSeconds(30);
                break;
            case ItemType.Add_Customers:
                gameController?.OnClickAddCustomer(3);
                break;
        }

        LevelServices.LogEventUseItem(itemId);
        HidePanel();
    }

    public void OnClickWatchAds()
    {
        if (closed || !CanWatch)
        {
            return;
        }

        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        var ads = AdsController.Instance;
        if (ads is null)
        {
            return;
        }

        // The outcome arrives through the callbacks: OnEarnReward only notes the reward, and
        // OnCloseAds acts on it.
        ads.ShowVideoReward(OnEarnReward, OnCloseAds, OnShowAds);
    }

    public void OnShowAds() => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement);

    public void OnEarnReward()
    {
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
        isWatchedAds = true;
    }

    public void OnCloseAds()
    {
        // A video closed without a reward leaves the pop-up open, so the player can still buy, try
        // again or refuse.
        if (!isWatchedAds || closed)
        {
            return;
        }

        // Cleared before the grant, so a repeated close callback finds no reward left to give.
        isWatchedAds = false;
        if (endGameItemPanel is not null)
        {
            endGameItemPanel.hasWatchAds = true;
        }

        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        switch ((ItemType)itemId)
        {
            case ItemType.Second_Chance:
                gameController?.OnClickSecondChance();
                break;
            case ItemType.Add_Seconds:
                gameController?.OnClickAddSeconds(10);
                break;
            case ItemType.Add_Customers:
                gameController?.OnClickAdd1Customer(1);
                break;
        }

        LevelServices.LogEventUseItem(itemId);
        // Not from stock, so no use is posted; it still counts as a booster of the level.
        LiveOps.AchivementController.Instance?.OnBoosterGranted(itemId);
        UIController.Instance?.PopUiOutStack(this);
        HidePanel();
    }

    public void OnClickClose()
    {
        if (closed)
        {
            return;
        }

        UIController.Instance?.PopUiOutStack(this);
        gameController?.OnPlayerCancelItemPanel();
        HidePanel();
    }

    /// <summary>
    /// Being hidden from outside counts as a refusal, just like the close button; once closed is
    /// set it does nothing.
    /// </summary>
    public override void OnHide() => OnClickClose();

    private void HidePanel()
    {
        // Set before the animation starts, so a tap during the 0.2 s until the object is destroyed
        // cannot take the offer a second time.
        closed = true;
        anim?.Play("Disappear");
        Delay.Call(0.2f, () => Destroy(GameObject), realTime: true, owner: this);
    }

    private static void SetText(Text? label, string? key)
    {
        if (label is not null && key is not null)
        {
            LocalizedText.Set(label, key);
        }
    }

    private static void SetValue(Text? label, int value)
    {
        if (label is not null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
