using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The bank panel of one bank size: the rubies held, the period's time left and the purchase that breaks
/// the bank, pays its rubies and moves on to the next size.
/// </summary>
public sealed class PiggyBankPanelController : UIView
{
    public const float BarWidth = 546f, BarHeight = 42f;
    public const float CloseDelay = 0.2f;
    public const string NotFullKey = "piggy_fill_to_break";

    public Text? rubyStorageText;
    public Text? rubyFullStorageText;
    public Text? timeLeftText;
    public Text? timeleftFullText;
    public Text? minRuby;
    public Text? maxRuby;

    /// <summary>Shown while the price is greyed: the bank is not full enough to break, and how full it must be.</summary>
    public Text? notFullText;
    public UiRect? storageProgress;
    public SkeletonGraphic? pigAnimator;
    public FrameAnimator? backgroundAnim;
    public Button? buyBtn;
    public GameObject? backGround;
    public GameObject? fullPiggyPanel;
    public GameObject? rewardLayer;
    public GameObject? inforLayer;
    public AudioClip? break_piggybank;

    /// <summary>The store product this bank size sells; a completion for another product grants nothing.</summary>
    public string productId = "";

    /// <summary>The purchase button of <see cref="productId"/>; its last grant is the rubies the breaking shows.</summary>
    public Shop.CookingIAPButton? purchaseButton;

    public bool ForceOpen { get; set; }

    /// <summary>True from the purchase until the bank is paid out; the panel cannot be closed meanwhile.</summary>
    public bool IsBreaking { get; private set; }

    bool closing;

    static DataController? Data => DataController.Instance is { gameData: not null } data ? data : null;

    protected override void Start()
    {
        backgroundAnim?.Play("Appear");
        UIController.Instance?.PushUitoStack(this);
        if (Data is not { } data) return;
        int capacity = data.CurrentPbStorage;
        // The bank's rubies say they are rubies; the bar's two marks stay bare numbers.
        SetRubies(rubyStorageText, data.PbRuby);
        SetRubies(rubyFullStorageText, data.PbRuby);
        float ratio = (float)data.PbRuby / capacity;
        if (storageProgress is not null) storageProgress.Size = new Vector2(ratio * BarWidth, BarHeight);
        bool breakable = ratio >= PiggyBankBtnController.BadgeRatio;
        if (buyBtn is not null) buyBtn.Interactable = breakable;
        int least = (int)(capacity * PiggyBankBtnController.BadgeRatio);
        if (notFullText is not null)
        {
            notFullText.GameObject.SetActive(!breakable);
            if (!breakable) LocalizedText.SetWithFallback(notFullText, NotFullKey, "Not full enough yet: fill it to {0} rubies to break it.", least);
        }
        PiggyBankBtnController.Bookkeep(data);
        StartRoutine(CountDown());
        SetText(minRuby, least);
        SetText(maxRuby, capacity);
        bool full = data.IsFullPB();
        backGround?.SetActive(!full);
        fullPiggyPanel?.SetActive(full);
    }

    IEnumerator CountDown()
    {
        while (Data is { } data)
        {
            if (data.PbTimeDuration <= 0)
            {
                timeLeftText?.GameObject.SetActive(false);
                timeleftFullText?.GameObject.SetActive(false);
                yield break;
            }
            PiggyBankBtnController.Bookkeep(data);
            int left = Math.Max(0, data.PbTimeDuration);
            string text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left / 3600, left / 60 % 60, left % 60);
            if (timeLeftText is not null) timeLeftText.Value = text;
            if (timeleftFullText is not null) timeleftFullText.Value = text;
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>The purchase button's completion, bound in the scene.</summary>
    public void OnPurchaseCompleted(StoreProduct product) => OnPurchaseCompleted(product.Id);

    /// <summary>The purchase button's completion: only the product this panel sells breaks the bank.</summary>
    public void OnPurchaseCompleted(string completedProductId)
    {
        if (productId.Length == 0 || completedProductId != productId)
        {
            Log.Warning($"Purchase of {completedProductId} is not the piggy bank's {productId}; nothing granted");
            return;
        }
        OnClickBuy();
    }

    /// <summary>Purchase completed from the buy button: shows the breaking layer first.</summary>
    public void OnClickBuy()
    {
        if (IsBreaking) return;
        backGround?.SetActive(false);
        fullPiggyPanel?.SetActive(false);
        rewardLayer?.SetActive(true);
        ClaimReward();
    }

    /// <summary>
    /// Purchase completed: the purchase flow has already paid the bank into the save and saved it; this plays the
    /// breaking, once, then shows the rubies flying to the counter.
    /// </summary>
    public void ClaimReward()
    {
        if (IsBreaking) return;
        IsBreaking = true;
        // The bank is broken: nothing is left to buy until the next size's panel.
        if (buyBtn is not null) buyBtn.Interactable = false;
        paidRubies = purchaseButton?.LastGrant is { piggyBankSize: > 0 } grant ? grant.rubies : 0;
        StartRoutine(BreakBank());
    }

    int paidRubies;

    IEnumerator BreakBank()
    {
        pigAnimator?.SetAnimation("jumpin", false);
        yield return Wait.Seconds(1.5f);
        AudioController.Instance?.PlaySfx(break_piggybank);
        yield return Wait.Seconds(0.3f);
        pigAnimator?.SetAnimation("break", false);
        yield return Wait.Seconds(4f);

        var menu = FindObjectOfType<MainMenuController>();
        if (menu is not null && paidRubies > 0) menu.StartRoutine(menu._IncreaseGem(Transform.Position, paidRubies));
        FindObjectOfType<PiggyBankBtnController>()?.SetupData();

        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        Destroy(GameObject);
    }

    public void OnClickInforBtn() => inforLayer?.SetActive(true);

    public void OnHideInforLayer() => inforLayer?.SetActive(false);

    public override void OnHide()
    {
        // The information lies over the bank: the back key takes it away first.
        if (inforLayer is { ActiveSelf: true } && !closing)
        {
            OnHideInforLayer();
            return;
        }

        // A bought bank is paid out before the panel may go.
        if (closing || IsBreaking) return;
        closing = true;
        backgroundAnim?.Play("Disappear");
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(Close());
    }

    IEnumerator Close()
    {
        yield return Wait.Seconds(CloseDelay);
        if (!ForceOpen && LevelDataController.Instance?.lastestPassedLevel is not null)
        {
            var menu = FindObjectOfType<MainMenuController>();
            if (menu is not null) menu.StartRoutine(menu._DisplayMenuPanel());
        }
        Destroy(GameObject);
    }

    static void SetRubies(Text? text, int rubies)
    {
        if (text is not null) LocalizedText.SetWithFallback(text, "amount_rubies", "{0} rubies", rubies);
    }

    static void SetText(Text? text, int value)
    {
        if (text is not null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
