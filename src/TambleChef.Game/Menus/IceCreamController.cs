using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>
/// The ice-cream truck of the main menu: once its countdown has run out it hands over a batch of ice creams, up to a
/// stock of 15, and starts a three-hour countdown. Rubies raise its level and so the batch size.
/// </summary>
public sealed class IceCreamController : Behaviour
{
    public static readonly int[] ICESCREAM_MILESTONE = [3, 5, 7, 10, 15];
    public static readonly int[] ICESCREAM_UPGRADECOST_MILESTONE = [50, 70, 100, 150];
    public const int ICESCREAM_REPLENISH_TIME = 10800;
    public const int MaxStock = 15;
    public const int MaxLevel = 4;
    public const int IntroductionTutorialId = 102000;
    public const int ClaimTutorialId = 102001;
    public const int UpgradeTutorialId = 102002;
    public const string UpgradeTutorialPref = "has_display_icecream_upgrade_tut";
    const int IceCream = (int)ItemType.IceCream;

    public SkeletonGraphic? iceCreamCar;
    public SkeletonGraphic? iceCreamHuman;
    public GameObject? notification;
    public IceCreamPanelController? Panel0;
    public IceCreamPanelController? Panel1;
    public GameObject? BtnClaimOff;
    public GameObject? BtnClaimOn;
    public GameObject? BtnFull;
    public GameObject? btnUpgrade;
    public Text? txtTimeDisPlay;
    public Text? txtClaim;
    public Text? txtIceCream1;
    public Text? txtIceCream2;
    public Text? txtIceCream3;
    public Text? txtUpgradeCost;
    public Image? imgProgressBar;
    public GameObject? Panel1Upgrade;
    public GameObject? Panel1Max;
    public GameObject? EffectUpgradeIceCream;
    public SkeletonGraphic? EffectCar;
    public SkeletonGraphic? EffectHuman;
    public Image? imgEffectLevel;
    public Sprite?[] sprEffectLevel = [];
    public GameObject? claimTutorialTemplate;
    public GameObject? upgradeTutorialTemplate;
    public GameObject? truckTutorialTemplate;

    Routine? countdown;
    Routine? vendor;

    static DataController Data => DataController.Instance!;

    static double Now => DataController.ConvertToUnixTime(Time.UtcNow);

    static MainMenuController? Menu => FindObjectOfType<MainMenuController>();

    protected override void Start() => StartRoutine(OpenOnMenu());

    IEnumerator OpenOnMenu()
    {
        yield return Wait.Seconds(0.25f);
        TakeTruckFromStrip();
        InitIceCreamTruck();
    }

    /// <summary>The truck, its vendor and the ready badge of the restaurant strip on screen.</summary>
    public void TakeTruckFromStrip()
    {
        var strip = FindObjectsOfType<RestaurantCollection>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);
        if (strip is null) return;
        iceCreamCar = strip.iceCreamCar?.GetComponentInChildren<SkeletonGraphic>(true) ?? iceCreamCar;
        iceCreamHuman = strip.icecreamHuman?.GetComponentInChildren<SkeletonGraphic>(true) ?? iceCreamHuman;
        notification = strip.iceCreamNoti ?? notification;
    }

    public void InitIceCreamTruck()
    {
        if (DataController.Instance?.gameData is null) return;
        Onmaxlevel();
        ResetClaimNumber();
        bool unlocked = Data.IsItemUnlocked(IceCream);
        iceCreamCar?.GameObject.SetActive(unlocked);
        if (!unlocked) return;
        // The time away is counted once: the stamp moves on by what was taken off.
        var data = Data;
        CountTimePassed(data);
        if (countdown is not { IsRunning: true }) countdown = StartRoutine(Countdown());
        if (vendor is not { IsRunning: true }) vendor = StartRoutine(VendorLoop());
        SetTextIceCream();
        SetProgressMileStone();
        SetSkin(iceCreamCar, data.IceCreamTimeLevel);
    }

    /// <summary>Whole seconds since the last tick or claim; a clock set back counts as none.</summary>
    public static int CalculateTimePassUnlimitedIceCream() =>
        (int)Math.Max(0, Math.Truncate(Now - Data.IceCreamTimeStamp));

    /// <summary>
    /// Takes the whole seconds passed since the stamp off the countdown and moves the stamp on by them, so the
    /// countdown is the stamp and the clock whatever the frames did, and the fractions left over count next time.
    /// A stamp ahead of the clock (the clock set back) starts again from now.
    /// </summary>
    static void CountTimePassed(DataController data)
    {
        double now = Now, stamp = data.IceCreamTimeStamp;
        int passed = CalculateTimePassUnlimitedIceCream();
        data.IceCreamDuration = Math.Max(0, data.IceCreamDuration - passed);
        data.IceCreamTimeStamp = stamp > now ? now : stamp + passed;
    }

    static int Level => Math.Clamp(Data.IceCreamTimeLevel, 0, MaxLevel);

    static int Stock => Data.GetItemQuantity(IceCream);

    /// <summary>The batch of the current level, never past a stock of 15.</summary>
    public static int ClaimNumber() => Math.Max(0, Math.Min(ICESCREAM_MILESTONE[Level], MaxStock - Stock));

    IEnumerator Countdown()
    {
        while (true)
        {
            Tick();
            yield return null;
        }
    }

    readonly CountdownLabel shown = new();

    // Each frame: the countdown read from its stamp and the clock; the words written when its second moves.
    void Tick()
    {
        var data = Data;
        CountTimePassed(data);
        if (data.IceCreamDuration > 0)
        {
            if (txtTimeDisPlay is not null && shown.Moves(data.IceCreamDuration)) txtTimeDisPlay.Value = ToolHelper.GetTextTime(data.IceCreamDuration);
            BtnClaimOff?.SetActive(true);
            BtnClaimOn?.SetActive(false);
            BtnFull?.SetActive(false);
            notification?.SetActive(false);
            return;
        }
        data.IceCreamDuration = 0;
        // Nothing runs down while the truck waits to be claimed.
        data.IceCreamTimeStamp = Now;
        BtnClaimOff?.SetActive(false);
        if (Stock < MaxStock)
        {
            BtnFull?.SetActive(false);
            if (BtnClaimOn is not null && !BtnClaimOn.ActiveSelf)
            {
                BtnClaimOn.SetActive(true);
                ResetClaimNumber();
            }
            notification?.SetActive(true);
        }
        else
        {
            BtnFull?.SetActive(true);
            BtnClaimOn?.SetActive(false);
            notification?.SetActive(false);
        }
    }

    IEnumerator VendorLoop()
    {
        while (true)
        {
            yield return Wait.RealSeconds(Rng.Range(4, 8));
            iceCreamHuman?.SetAnimation(Rng.Range(0, 2) == 0 ? "idle2" : "idle3", true);
            yield return Wait.RealSeconds(Rng.Range(4, 8));
            iceCreamHuman?.SetAnimation("idle", true);
        }
    }

    public void Onmaxlevel()
    {
        if (ICESCREAM_MILESTONE[Level] < MaxStock) return;
        btnUpgrade?.SetActive(false);
        foreach (var button in new[] { BtnClaimOn, BtnClaimOff, BtnFull })
            if (button?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0, -240);
    }

    public void ResetClaimNumber()
    {
        if (txtClaim is not null) txtClaim.Value = ClaimNumber().ToString(CultureInfo.InvariantCulture);
    }

    public void SetTextIceCream()
    {
        string text = Stock.ToString(CultureInfo.InvariantCulture) + "/" + MaxStock.ToString(CultureInfo.InvariantCulture);
        foreach (var label in new[] { txtIceCream1, txtIceCream2, txtIceCream3 })
            if (label is not null) label.Value = text;
    }

    public void SetProgressMileStone()
    {
        int level = Level;
        Panel1Upgrade?.SetActive(true);
        Panel1Max?.SetActive(false);
        if (imgProgressBar is not null) imgProgressBar.FillAmount = level * 0.25f;
        if (level > 3)
        {
            Panel1Upgrade?.SetActive(false);
            Panel1Max?.SetActive(true);
        }
        else if (txtUpgradeCost is not null)
        {
            txtUpgradeCost.Value = ICESCREAM_UPGRADECOST_MILESTONE[level].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnBtnIceCreamCarClick() => OnSHowPanel0();

    public void OnBtnClaimClick()
    {
        var data = Data;
        data.AddItem(IceCream, ClaimNumber());
        data.IceCreamDuration = ICESCREAM_REPLENISH_TIME;
        data.IceCreamTimeStamp = Now;
        data.SaveData(true);
        if (txtTimeDisPlay is not null) txtTimeDisPlay.Value = ToolHelper.GetTextTime(ICESCREAM_REPLENISH_TIME);
        if (BtnClaimOff is not null && !BtnClaimOff.ActiveSelf)
        {
            BtnClaimOff.SetActive(true);
            BtnClaimOn?.SetActive(false);
        }
        notification?.SetActive(false);
        SetTextIceCream();

        var done = data.GetTutorialData();
        if (Prefs.GetInt(UpgradeTutorialPref, 0) == 1 && !done.Contains(UpgradeTutorialId)) done.Add(UpgradeTutorialId);
        if (done.Contains(UpgradeTutorialId)) return;
        done.Add(UpgradeTutorialId);
        SpawnOverlay(upgradeTutorialTemplate, OnSHowPanel1);
    }

    public void OnBtnUpgradeClick()
    {
        var data = Data;
        int level = Level;
        if (level >= MaxLevel) return;
        int cost = ICESCREAM_UPGRADECOST_MILESTONE[level];
        if (data.Ruby < cost)
        {
            FindObjectOfType<ShopController>()?.OnClickRubyPanel();
            return;
        }
        data.Ruby -= cost;
        APIController.Instance?.LogEventSpentRuby(cost, "upgrade_icecream");
        data.IceCreamTimeLevel = level + 1;
        data.NoteUpgradePayment(UpgradePayment.IceCream(level + 1), 0, cost);
        data.SaveData(true);
        SetTextIceCream();
        SetProgressMileStone();
        StartRoutine(Celebrate(level + 1));
        ResetClaimNumber();
    }

    IEnumerator Celebrate(int level)
    {
        Onmaxlevel();
        EffectUpgradeIceCream?.SetActive(true);
        SetSkin(EffectCar, level);
        EffectCar?.SetAnimation("idle-claim", true);
        EffectHuman?.SetAnimation("idle", true);
        if (imgEffectLevel is not null && level - 1 >= 0 && level - 1 < sprEffectLevel.Length) imgEffectLevel.Sprite = sprEffectLevel[level - 1];
        yield return Wait.Seconds(2f);
        EffectCar?.SetAnimation("click_claim", false);
        EffectHuman?.SetAnimation("idle3", true);
        Data.SaveData(false);
        yield return Wait.Seconds(2f);
        EffectUpgradeIceCream?.SetActive(false);
        SetSkin(iceCreamCar, level);
    }

    public void OnSHowPanel0()
    {
        if (Panel0 is null) return;
        UIController.Instance?.PushUitoStack(Panel0);
        Panel0.OnShow();
        SetTextIceCream();
        Menu?.setIndexTab(5);
        // The claim lesson is decided as the pop-up opens: until it shows, the screen is held, so the back key can
        // not close the pop-up it is to point into.
        if (!Data.GetTutorialData().Contains(ClaimTutorialId)) Menu?.HoldScreen(true, this);
        Delay.Call(0.25f, ClaimTutorial, owner: this);
    }

    void ClaimTutorial()
    {
        Menu?.HoldScreen(false, this);
        var done = Data.GetTutorialData();
        if (done.Contains(ClaimTutorialId)) return;
        done.Add(ClaimTutorialId);
        SpawnOverlay(claimTutorialTemplate, OnBtnClaimClick);
    }

    public void OnHidePanel0() => Panel0?.OnHide();

    public void OnSHowPanel1()
    {
        if (Panel1 is null) return;
        UIController.Instance?.PushUitoStack(Panel1);
        Panel1.OnShow();
        Menu?.setIndexTab(5);
    }

    public void OnHidePanel1() => Panel1?.OnHide();

    /// <summary>
    /// The truck's introduction on the menu's pop-up chain: the truck shows and a pointer asks for a tap; the back key
    /// does nothing while the pointer waits. The menu records it and scrolls the strip.
    /// </summary>
    public bool ShowTruckIntroduction()
    {
        if (truckTutorialTemplate is null) return false;
        iceCreamCar?.GameObject.SetActive(true);
        Menu?.setIndexTab(5);
        if (UIController.Instance is { } ui) ui.CanBack = false;
        SpawnOverlay(truckTutorialTemplate, () =>
        {
            OnBtnIceCreamCarClick();
            if (UIController.Instance is { } back) back.CanBack = true;
        });
        return true;
    }

    void SpawnOverlay(GameObject? template, Action onTap)
    {
        if (template is null) return;
        var parent = Menu?.cameraCanvas ?? Transform;
        var overlay = Instantiate(template, parent);
        var button = overlay.GetComponentInChildren<Button>(true);
        button?.OnClick.AddListener(() =>
        {
            onTap();
            Destroy(overlay);
        });
    }

    static void SetSkin(SkeletonGraphic? graphic, int level) =>
        graphic?.Skeleton.SetSkin((level + 1).ToString(CultureInfo.InvariantCulture));
}
