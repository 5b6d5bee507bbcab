/*
 * Presents one pack and plays the farewell after its purchase. Start fills in the prices, contents
 * and remaining time, and Update keeps the countdown moving. The amounts held here feed the
 * display and the flying effects only, since the pack is already granted when OnClickBuy runs.
 * Buying and the back key both pop the panel from the UI stack and end in Close, which sets the
 * closing flag that both check first.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Shop;

/// <summary>An offer panel: store prices, the time left, and the pack's contents once the store reports the purchase.</summary>
public sealed class PackPanelController : UIView
{
    public const float CloseDelay = 0.2f;

    public string packId = "com.vorn.game.cooking.tamble.chef.saletest";
    public string oldPackId = "com.vorn.game.cooking.tamble.chef.packsale";
    public int rubyAmount;
    public int unlimitedEnergyTime;
    public int[] itemIds = [];
    /// <summary>
    /// Paired by index with itemIds; its sum is also the number of props that fly on purchase.
    /// </summary>
    public int[] itemAmounts = [];
    public GameObject? itemPropTemplate;
    public Text? countDownText;
    public Text? NewPriceText;
    public Text? OldPriceText;
    /// <summary>
    /// Seconds the offer lasts from packTimeStamp; Start overwrites both, so values set earlier do
    /// not count.
    /// </summary>
    public float packLifeTime;
    public float packTimeStamp;
    public float timeStamp;

    /// <summary>The entry each of the pack's rewards is shown with, and where: what the player pays for.</summary>
    public LiveOps.RewardItemController? contentTemplate;
    public Transform? contentLayer;
    public int contentPerRow = 6;

    bool closing;

    protected override void Start()
    {
        var store = World.Ports.Store;
        // Prices are read once, here; a store not ready yet, or a product it does not know, leaves
        // the label's text as it was.
        if (store.IsInitialized)
        {
            if (!string.IsNullOrEmpty(oldPackId) && OldPriceText is not null && store.GetProduct(oldPackId) is { } old) OldPriceText.Value = old.PriceText;
            if (NewPriceText is not null && store.GetProduct(packId) is { } product) NewPriceText.Value = product.PriceText;
        }
        if (contentTemplate is not null && contentLayer is not null)
            LiveOps.RewardItemController.Show(contentTemplate, contentLayer, LiveOps.RewardItemController.Contents(rubyAmount, unlimitedEnergyTime, itemIds, itemAmounts), contentPerRow);
        packLifeTime = IAPPackHelper.GetPackLifeTime(packId);
        packTimeStamp = Prefs.GetFloat(PacksLogicController.PackStampPrefix + packId);
        GetComponent<FrameAnimator>()?.Play("Appear");
        // Must follow the two reads above. With a stamp of 1000 and a life of 3600, at 1001 there
        // are 3599 seconds left and the label shows; at 4600 it hides, and RefreshCountdown then
        // returns early.
        countDownText?.GameObject.SetActive(OfferClock.Left(packTimeStamp, packLifeTime) > 0);
        timeStamp = Time.GameTime;
        // Fills the label now, so it need not wait for the first Update.
        RefreshCountdown();
        UIController.Instance?.PushUitoStack(this);
    }

    protected override void Update() => RefreshCountdown();

    readonly CountdownLabel shown = new();

    void RefreshCountdown()
    {
        if (countDownText is not { IsActiveAndEnabled: true }) return;
        double r = OfferClock.Left(packTimeStamp, packLifeTime);
        // The text is built only when Moves reports a change; at zero or below nothing is written
        // and the last text stays.
        if (r > 0 && shown.Moves(r)) countDownText.Value = OfferClock.SaleLine((float)r);
    }

    /// <summary>
    /// The show of the panel's purchase, bound to the purchase-complete event of its purchase button: the purchase
    /// flow has already granted the pack, set its bought mark and saved; this plays the counters and closes.
    /// </summary>
    public void OnClickBuy(StoreProduct product)
    {
        if (closing || !GrantCheck.Sells(this, packId, product)) return;
        var ui = UIController.Instance;
        ui?.PopUiOutStack(this);
        if (rubyAmount > 0) FindObjectOfType<MainMenuController>()?.IncreaseGem(Transform.Position, rubyAmount);
        if (unlimitedEnergyTime > 0) FindObjectOfType<EnergyController>()?.PlayUnlimitedEnergyEffect();
        // One prop per unit, not per kind: amounts of 2 and 3 give 5. A negative sum counts as
        // none.
        if (itemIds.Length > 0) FlyProps(Math.Max(0, itemAmounts.Sum()));
        Close();
    }

    /// <summary>
    /// Hands over the panel's parent rather than the panel, which is destroyed after CloseDelay.
    /// The target is looked up through the callback and falls back to the zero point when there is
    /// no shop button.
    /// </summary>
    void FlyProps(int count)
    {
        var shop = FindObjectOfType<PacksLogicController>()?.shopBtn;
        FlyingIcons.Fly(itemPropTemplate, count, Transform.Parent, Transform.Position, 1.5f,
            new FlyingIcons.Leg(0.5f, 0.06f, Ease.OutQuint), new FlyingIcons.Leg(0.5f, 0.06f, Ease.InQuad),
            () => shop?.Position ?? Vector3.Zero);
    }

    public override void OnHide()
    {
        if (closing) return;
        UIController.Instance?.PopUiOutStack(this);
        Close();
    }

    /// <summary>
    /// Does not test the flag itself, so callers must check closing and pop the panel first. The
    /// delayed destroy leaves CloseDelay seconds for the animation.
    /// </summary>
    void Close()
    {
        closing = true;
        GetComponent<FrameAnimator>()?.Play("Disappear");
        Destroy(GameObject, CloseDelay);
    }
}
