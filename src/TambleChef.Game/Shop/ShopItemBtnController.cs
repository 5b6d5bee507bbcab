/*
 * Sells one booster of the shop and keeps its button in step with the save. Enabling the button
 * draws count, lock state and price through Refresh, and may start the pointer at a free pack,
 * which is handed OnClickBuy as its action. A tap runs the Purchase routine, which settles cost
 * and grant in the save first and only then starts the flying icons. Each icon that lands rewrites
 * the count and stamps timeStamp, from which Update drives the bump of the booster icon. Purchase
 * and FlyBoosters share that state with Update, so the visuals trail the saved data.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>One booster of the shop's booster tab: three of it for its ruby cost, the first time free where allowed.</summary>
public sealed class ShopItemBtnController : Behaviour
{
    public const int PackSize = 3;
    public const float BuyLock = 0.5f;

    public int itemId;
    public bool canClaimFree;
    /// <summary>
    /// Game time of the last landing; the start value lies far in the past, so the elapsed time
    /// handed to Bump is large until a booster lands.
    /// </summary>
    public float timeStamp = -1000f;
    public bool isOnclicked;

    public Image? itemIcon;
    public Text? countText;
    public Text? costText;
    public GameObject? flyingItemTemplate;
    public GameObject? rubyIcon;
    public Button? buyBtn;
    public Sprite?[] sprites = new Sprite?[2];

    /// <summary>The pointer at the free first copy, shown on the booster's own unlock level.</summary>
    public TambleChef.Game.Tutorials.FreeItemTutorialPanel? freeItemTutorial;

    /// <summary>The booster's tooltip, shown by the info button while the booster is unlocked.</summary>
    public TambleChef.Game.Menus.TooltipController? tooltip;

    /// <summary>Shows the booster's tooltip (the tooltip's <c>OnClickNormalTip</c>).</summary>
    public Action<ShopItemBtnController>? showTooltip;

    /// <summary>Shows why the booster is locked (the booster message panel's <c>Show</c>).</summary>
    public Action<string>? showLockedMessage;

    /// <summary>
    /// Icons still in the air: raised by the number launched, lowered by one at each landing.
    /// </summary>
    public int FlyingNow { get; private set; }

    protected override void OnEnable()
    {
        Refresh();
        if (DataController.Instance is { gameData: not null } data && data.IsItemUnlocked(itemId) && IsFree(data))
            freeItemTutorial?.SpawnOnUnlockLevel(itemId, OnClickBuy);
    }

    /// <summary>
    /// Reads the save, so callers check gameData first. It turns false once ClaimFree has recorded
    /// the claim.
    /// </summary>
    bool IsFree(DataController data) => canClaimFree && !data.HasClaimFree(itemId);

    public void Refresh()
    {
        if (DataController.Instance is not { gameData: not null } data) return;
        if (countText is not null) countText.Value = data.GetItemQuantity(itemId).ToString();
        bool unlocked = data.IsItemUnlocked(itemId);
        if (buyBtn is not null) buyBtn.Interactable = unlocked;
        // Index 0 is the locked picture, 1 the unlocked one; with fewer than two sprites the
        // current picture stays.
        if (itemIcon is not null) itemIcon.Sprite = sprites.Length > 1 ? sprites[unlocked ? 1 : 0] : itemIcon.Sprite;
        // A locked booster keeps whatever price label and ruby icon it already had.
        if (!unlocked) return;
        if (IsFree(data))
        {
            if (costText is not null) LocalizedText.Label(costText, "Free");
            rubyIcon?.SetActive(false);
        }
        else if (costText is not null)
        {
            costText.Value = data.GetItemCost(itemId).ToString();
        }
    }

    public void OnClickInfo()
    {
        if (DataController.Instance is not { gameData: not null } data) return;
        if (data.IsItemUnlocked(itemId))
        {
            if (showTooltip is not null) showTooltip(this);
            else tooltip?.OnClickNormalTip();
            return;
        }
        string message = data.GetItemUnlockMessage(itemId) ?? "";
        if (showLockedMessage is not null) showLockedMessage(message);
        else FindObjectOfType<TambleChef.Game.Menus.ItemMessagePanel>()?.Show(message);
    }

    public void OnClickBuy()
    {
        // Drops taps while a purchase runs and for BuyLock seconds after it, so a double tap buys
        // once.
        if (isOnclicked) return;
        StartRoutine(Purchase());
    }

    IEnumerator Purchase()
    {
        isOnclicked = true;
        var data = DataController.Instance;
        if (data?.gameData is not null)
        {
            // Zero marks the free pack for the steps below, and a negative cost sells nothing. A
            // balance equal to the cost is enough: 30 rubies buy at 30, while 29 lead to the ruby
            // tab.
            int cost = IsFree(data) ? 0 : data.GetItemCost(itemId);
            if (cost < 0)
            {
                // Not in the booster table: nothing to sell.
            }
            else if (data.Ruby < cost)
            {
                ShopController.Current?.OnClickRubyPanel();
            }
            else
            {
                data.Ruby -= cost;
                if (cost == 0) data.ClaimFree(itemId);
                data.AddItem(itemId, PackSize);
                if (cost == 0) data.NoteOnceReward(OnceReward.FreeSample(itemId), itemIds: [itemId], itemAmounts: [PackSize]);
                // In the save before the boosters fly.
                data.SaveDataNow(true);
                FlyBoosters();
                // The claim is recorded by now, so the label changes from "Free" to the ruby cost.
                if (costText is not null) costText.Value = data.GetItemCost(itemId).ToString();
                rubyIcon?.SetActive(true);
                APIController.Instance?.LogEventSpentRuby(cost, "buy_item");
            }
        }
        yield return Wait.Seconds(BuyLock);
        isOnclicked = false;
    }

    void FlyBoosters()
    {
        var icons = FlyingIcons.Fly(flyingItemTemplate, PackSize, Transform, Transform.Position, 40.5f,
            new FlyingIcons.Leg(0.75f, 0f, Ease.OutQuint), new FlyingIcons.Leg(0.25f, 0.06f, Ease.InQuad),
            () => itemIcon?.Transform.Position ?? Vector3.Zero,
            () =>
            {
                FlyingNow--;
                // The save already holds the whole pack, so from 4 owned the first landing shows
                // 7, not 5.
                if (countText is not null && DataController.Instance is { gameData: not null } d)
                    countText.Value = d.GetItemQuantity(itemId).ToString();
                timeStamp = Time.GameTime;
            });
        FlyingNow += icons.Count;
    }

    protected override void Update() => FlyingIcons.Bump(itemIcon?.Transform, Time.GameTime - timeStamp);
}
