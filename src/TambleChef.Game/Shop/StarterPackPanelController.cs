using System.Collections;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The starter pack's panel: store prices, the time left, and the grant once the store reports the purchase.</summary>
public sealed class StarterPackPanelController : UIView
{
    public const int PiggyBankIntroTutorial = 209;
    public const float CloseDelay = 0.2f;

    public string packId = "com.vorn.game.cooking.tamble.chef.saletest";
    public string oldPackId = "com.vorn.game.cooking.tamble.chef.ruby3";
    public float packLifeTime;
    public float packTimeStamp;
    public float timeStamp;
    public Text? countDownText;
    public Text? newPriceText;
    public Text? oldPriceText;

    /// <summary>The entry each of the pack's rewards is shown with, and where: what the player pays for.</summary>
    public LiveOps.RewardItemController? contentTemplate;
    public Transform? contentLayer;
    public int contentPerRow = 6;

    /// <summary>Shows the piggy bank's introduction; by default the scene's piggy-bank button does.</summary>
    public Action? showPiggyBankIntro;

    bool closing;

    protected override void Start()
    {
        var store = World.Ports.Store;
        if (store.IsInitialized)
        {
            if (newPriceText is not null && store.GetProduct(packId) is { } product) newPriceText.Value = product.PriceText;
            if (!string.IsNullOrEmpty(oldPackId) && oldPriceText is not null) oldPriceText.Value = store.GetProduct(oldPackId)?.PriceText ?? "";
        }
        // What the pack holds is its catalogue row, the same row the purchase grants.
        if (contentTemplate is not null && contentLayer is not null && IAPPackHelper.GetBuiltInPacks().GetPackById(packId) is { } pack)
            LiveOps.RewardItemController.Show(contentTemplate, contentLayer, LiveOps.RewardItemController.Contents(pack), contentPerRow);
        packLifeTime = IAPPackHelper.GetPackLifeTime(packId) + (packId == StarterPackController.StarterPack90Id ? StarterPackController.FirstWindow : 0);
        packTimeStamp = Engine.Prefs.GetFloat(StarterPackController.STARTER_PACK_HASH);
        GetComponent<FrameAnimator>()?.Play("Appear");
        countDownText?.GameObject.SetActive(OfferClock.Left(packTimeStamp, packLifeTime) > 0);
        timeStamp = Time.GameTime;
        RefreshCountdown();
        UIController.Instance?.PushUitoStack(this);
    }

    protected override void Update() => RefreshCountdown();

    readonly CountdownLabel shown = new();

    void RefreshCountdown()
    {
        if (countDownText is not { IsActiveAndEnabled: true }) return;
        double r = OfferClock.Left(packTimeStamp, packLifeTime);
        if (r > 0 && shown.Moves(r)) countDownText.Value = OfferClock.SaleLine((float)r);
    }

    /// <summary>The grant, bound to the purchase-complete event of the panel's purchase button.</summary>
    public void OnClickBuy(StoreProduct product)
    {
        if (closing || !GrantCheck.Sells(this, packId, product)) return;
        // Leave the panel stack first: the grant may open the reward pop-up on top of it.
        var ui = UIController.Instance;
        ui?.PopUiOutStack(this);
        FindObjectOfType<StarterPackController>()?.OnClickBuyPack();
        StartRoutine(Closing());
    }

    public override void OnHide()
    {
        if (closing) return;
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(Closing());
        FindObjectOfType<StarterPackController>()?.CalculateTimeAndDisplay();
    }

    IEnumerator Closing()
    {
        closing = true;
        GetComponent<FrameAnimator>()?.Play("Disappear");
        yield return Wait.Seconds(CloseDelay);
        var data = DataController.Instance;
        var ui = UIController.Instance;
        if (data?.gameData is not null && !data.GetTutorialData().Contains(PiggyBankIntroTutorial)
            && ui is { CanBack: true } && ui.GetCurrentUi() is null)
        {
            data.GetTutorialData().Add(PiggyBankIntroTutorial);
            data.SaveData(true);
            if (showPiggyBankIntro is not null) showPiggyBankIntro();
            else FindObjectOfType<LiveOps.PiggyBankBtnController>()?.ShowIntroTutorial();
        }
        Destroy(GameObject);
    }
}
