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
    public int itemId;
    public bool isWatchedAds;
    public int itemCost;
    public EndGameItemPanel? endGameItemPanel;
    public GameController? gameController;
    public bool closed;

    /// <summary>Set when a buy found too few rubies; the ruby purchase panel belongs to the shop.</summary>
    public bool shortOfRubies;

    public void Init(int id)
    {
        UIController.Instance?.PushUitoStack(this);
        Time.Scale = 0f;
        itemId = id;
        closed = false;
        GameObject.SetActive(true);
        AudioController.Instance?.PlaySfx(popUpClip);
        var (text, video, title) = (ItemType)id switch
        {
            ItemType.Add_Customers => ("gp_item_add3cus", "gp_item_add1cus", "reason_item_add3cus"),
            ItemType.Add_Seconds => ("gp_item_add20sec", "gp_item_add10sec", "reason_item_add20sec"),
            ItemType.Second_Chance => ("gp_item_second_chance", "gp_item_second_chance",
                (LevelLinks.ConditionType) switch
                {
                    1 => "reason_item_burn",
                    2 => "reason_item_threw",
                    3 => "reason_item_cusleft",
                    _ => null,
                }),
            _ => (null, null, null),
        };
        SetText(description, text);
        SetText(videoDescription, video);
        SetText(tittle, title);
        Prepare();
    }

    // What the pop-up sets up on its first frame; done at once so a tap in that frame finds it ready.
    private void Prepare()
    {
        isWatchedAds = false;
        gameController ??= FindObjectOfType<GameController>();
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        endGameItemPanel ??= FindObjectOfType<EndGameItemPanel>();
        var data = DataController.Instance;
        if (rubyText is not null && data?.gameData is not null)
        {
            rubyText.Value = data.Ruby.ToString(CultureInfo.InvariantCulture);
        }

        var ads = AdsController.Instance;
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

        var stock = data?.gameData is not null ? data.GetItemQuantity(itemId) : 0;
        SetValue(stockText, stock);
        buyButton?.SetActive(stock <= 0);
        useButton?.SetActive(stock > 0);
        itemCost = LevelDataController.Instance?.GetItemCost(itemId) ?? 40;
        SetValue(costText, itemCost);
    }

    public bool CanWatch => videoButton?.Interactable ?? (GamePorts.Device.IsNetworkReachable
        && AdsController.Instance is { } a && a.CanShowAds(adsName) && endGameItemPanel is { hasWatchAds: false });

    public void OnClickBuyAndUseItem()
    {
        var data = DataController.Instance;
        if (closed || data?.gameData is null)
        {
            return;
        }

        if (data.Ruby < itemCost)
        {
            OnClickBuyRuby();
            return;
        }

        UIController.Instance?.PopUiOutStack();
        data.Ruby -= itemCost;
        data.SaveData(true);
        UseItem();
        APIController.Instance?.LogEventSpentRuby(itemCost, Placement);
    }

    public void OnClickBuyRuby()
    {
        shortOfRubies = true;
        Log.Info("Not enough rubies for continue item " + itemId);
    }

    public void UseItem()
    {
        if (endGameItemPanel is not null)
        {
            endGameItemPanel.hasWatchAds = true;
        }

        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        var data = DataController.Instance;
        if (data?.gameData is not null)
        {
            data.UseItem(itemId, 1);
            data.SaveData(true);
        }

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
        if (!isWatchedAds || closed)
        {
            return;
        }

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
        UIController.Instance?.PopUiOutStack();
        HidePanel();
    }

    public void OnClickClose()
    {
        if (closed)
        {
            return;
        }

        UIController.Instance?.PopUiOutStack();
        gameController?.OnPlayerCancelItemPanel();
        HidePanel();
    }

    public override void OnHide() => OnClickClose();

    private void HidePanel()
    {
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
