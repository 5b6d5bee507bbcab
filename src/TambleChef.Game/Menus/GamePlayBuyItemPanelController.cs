using System.Globalization;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The in-level pop-up that sells a pack of three of one booster for rubies. Made from its template per use and
/// destroyed when it has gone; too few rubies open the in-level ruby panel beside it and it stays.
/// </summary>
public class GamePlayBuyItemPanelController : UIView
{
    public const int PackSize = 3;
    public const float CloseDelay = 0.2f;

    public AudioClip? popUpClip;
    public Text? rubyText;
    public Text? itemName;
    public Text? costText;
    public Image? icon;
    public Sprite?[] icons = [];
    public FrameAnimator? animator;
    public GameObject? buyRubyPanelTemplate;
    public int itemId;
    public bool closed;
    public Action? closeCallBack;

    /// <summary>Set when a buy found too few rubies.</summary>
    public bool shortOfRubies;

    DataController? watched;

    public GamePlayBuyItemPanelController Spawn(int id, Transform parent)
    {
        var copy = Instantiate(this, parent);
        copy.GameObject.SetActive(true);
        copy.Init(id);
        return copy;
    }

    public GamePlayBuyItemPanelController Spawn(int id, Transform parent, Action callBack)
    {
        var copy = Spawn(id, parent);
        copy.closeCallBack = callBack;
        return copy;
    }

    public void Init(int id)
    {
        itemId = id;
        closed = false;
        UIController.Instance?.PushUitoStack(this);
        AudioController.Instance?.PlaySfx(popUpClip);
        animator?.Play("Appear");
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        UpdateRubyText();
        if (itemName is not null) itemName.Value = data.GetItemName(id);
        if (costText is not null) costText.Value = data.GetItemCost(id).ToString(CultureInfo.InvariantCulture);
        int index = IconIndex(id);
        if (icon is not null && index >= 0 && index < icons.Length) icon.Sprite = icons[index];
    }

    /// <summary>Icon list order of the pack pop-up; -1 leaves the icon as it is.</summary>
    public static int IconIndex(int id) => (ItemType)id switch
    {
        ItemType.Anti_OverCook => 0,
        ItemType.Double_Coin => 1,
        ItemType.Instant_Cook => 2,
        ItemType.Pudding => 3,
        ItemType.AutoServe => 4,
        _ => -1,
    };

    protected override void Start()
    {
        watched = DataController.Instance;
        if (watched is not null) watched.onDataChange += UpdateRubyText;
    }

    protected override void OnDestroy()
    {
        if (watched is not null) watched.onDataChange -= UpdateRubyText;
    }

    public void UpdateRubyText()
    {
        if (rubyText is not null && DataController.Instance is { gameData: not null } data)
            rubyText.Value = data.Ruby.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickBuy() => Buy();

    /// <summary>Buys like <see cref="OnClickBuy"/>; using one afterwards is the close callback's job.</summary>
    public void OnClickBuyAndUse() => Buy();

    public void OnClickBuyRuby() => OpenRubyPanel();

    void Buy()
    {
        var data = DataController.Instance;
        if (closed || data?.gameData is null) return;
        int cost = data.GetItemCost(itemId);
        if (cost < 0)
        {
            // A booster missing from the configuration has no price: nothing is sold for free.
            Log.Warning("No pack price for booster " + itemId);
            return;
        }
        if (data.Ruby < cost)
        {
            shortOfRubies = true;
            OpenRubyPanel();
            return;
        }
        APIController.Instance?.LogEventSpentRuby(cost, "buy_item");
        data.Ruby -= cost;
        data.AddItem(itemId, PackSize);
        data.SaveData(true);
        OnHide();
    }

    void OpenRubyPanel()
    {
        if (buyRubyPanelTemplate is not null) Instantiate(buyRubyPanelTemplate, Transform.Parent);
    }

    public void OnClickClose() => OnHide();

    public override void OnHide()
    {
        if (closed) return;
        closed = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        // Real time: the pop-up stops the game clock while it is open.
        Delay.Call(CloseDelay, () =>
        {
            closeCallBack?.Invoke();
            Destroy(GameObject);
        }, realTime: true, owner: this);
    }
}
