using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Shop;

/// <summary>
/// The starter pack on the main menu: a button with a countdown and the panel that sells 200 rubies, two
/// hours of unlimited energy and one of every booster, at 80 % off in the first window and at 90 % off in
/// the second to players who have not spent money yet.
/// </summary>
public sealed class StarterPackController : Behaviour
{
    public const string STARTER_PACK_HASH = "starter_pack";
    public const string STARTER_PACK_OPEN_TIMESTAMP = "starter_pack_timestamp";
    public const string HAS_BUY_STARTER_PACK = IAPSilentProcesser.HasBuyStarterPackKey;
    public const string StarterPackId = IAPSilentProcesser.StarterPackId;
    public const string StarterPack90Id = IAPSilentProcesser.StarterPack90Id;
    public const int UnlimitedMinutes = 120;
    public const float TapInterval = 0.5f;

    /// <summary>The menu's hint tab while a pop-up covers it: keeps the idle hint hand away.</summary>
    public const int MenuPopupTab = 5;

    public int rubyAmount = 200;
    public float packTimeStamp;
    public float packLifeTime;
    public float clickTimeStamp = -1000f;

    public AudioClip? popUpClip;
    public GameObject? flyingItemTemplate;
    public GameObject? starterBtn;
    public Text? countDownText;
    public Text? saleTagText;
    public GameObject?[] panelTemplates = new GameObject?[2];
    public Transform? cameraCanvas;

    readonly CountdownLabel shown = new();

    public static float FirstWindow => IAPPackHelper.GetPackLifeTime(StarterPackId);

    public static float SecondWindow => IAPPackHelper.GetPackLifeTime(StarterPack90Id);

    protected override void Start() => CalculateTimeAndDisplay();

    public bool CanDisplayPack() => IsLive();

    public static bool IsLive()
    {
        if (DataController.Instance is not { gameData: not null } data || data.GetLevelState(1, 7) < 1) return false;
        return OfferClock.Now - Prefs.GetFloat(STARTER_PACK_HASH) < FirstWindow + SecondWindow
               && Prefs.GetInt(HAS_BUY_STARTER_PACK) == 0;
    }

    public bool ShouldOffer90PercentSale() => Offers90();

    public static bool Offers90()
    {
        double start = Prefs.GetFloat(STARTER_PACK_HASH);
        return start != 0 && OfferClock.Now - start > FirstWindow && Prefs.GetFloat(IAPPackHelper.IAP_VALUE) < 0.1f;
    }

    /// <summary>Also the scene's <c>ShowIcon</c> binding.</summary>
    public void ShowIcon() => CalculateTimeAndDisplay();

    public void CalculateTimeAndDisplay()
    {
        packTimeStamp = Prefs.GetFloat(STARTER_PACK_HASH);
        if (!CanDisplayPack())
        {
            starterBtn?.SetActive(false);
            return;
        }
        bool ninety = ShouldOffer90PercentSale();
        packLifeTime = ninety ? FirstWindow + SecondWindow : FirstWindow;
        if (saleTagText is not null) LocalizedText.Label(saleTagText, ninety ? "90%\noff" : "80%\noff");
        starterBtn?.SetActive(OfferClock.Left(packTimeStamp, packLifeTime) > 0);
        shown.Forget();
        RefreshCountdown();
    }

    protected override void Update()
    {
        if (Time.GameTime > 1f) RefreshCountdown();
    }

    void RefreshCountdown()
    {
        if (starterBtn is not { ActiveInHierarchy: true } || countDownText is not { IsActiveAndEnabled: true }) return;
        double r = OfferClock.Left(packTimeStamp, packLifeTime);
        if (r <= 0 || !shown.Moves(r)) return;
        countDownText.Value = OfferClock.HoursMinutesSeconds((float)r);
    }

    public void OnClickOpenPanel()
    {
        if (Time.GameTime - clickTimeStamp < TapInterval) return;
        clickTimeStamp = Time.GameTime;
        OpenPackPanel();
    }

    public GameObject? OpenPackPanel()
    {
        World.Ports.Analytics.Log("starter_pack", ("open", 1));
        var template = panelTemplates.Length > 1 && ShouldOffer90PercentSale() ? panelTemplates[1] : panelTemplates.FirstOrDefault();
        GameObject? panel = null;
        if (template is not null)
        {
            panel = Instantiate(template, cameraCanvas);
            panel.SetActive(true);
        }
        Prefs.SetFloat(STARTER_PACK_OPEN_TIMESTAMP, (float)OfferClock.Now);
        AudioController.Instance?.PlaySfx(popUpClip);
        FindObjectOfType<MainMenuController>()?.setIndexTab(MenuPopupTab);
        return panel;
    }

    /// <summary>The starter grant.</summary>
    /// <summary>
    /// The show of a bought starter pack: the purchase flow has already granted its catalogue row, set
    /// "has_buy_starter_pack" and saved; this hides the button and plays the energy, ruby and booster effects.
    /// </summary>
    public void OnClickBuyPack()
    {
        starterBtn?.SetActive(false);
        var pack = IAPPackHelper.GetBuiltInPacks().GetPackById(StarterPackId);
        int boosters = pack?.itemIds.Length ?? 0;
        var energy = FindObjectOfType<EnergyController>();
        energy?.StopAllRoutines();
        energy?.PlayUnlimitedEnergyEffect();
        FindObjectOfType<MainMenuController>()?.IncreaseGem(Vector3.Zero, pack?.rubyAmount ?? rubyAmount);
        FlyingIcons.Fly(flyingItemTemplate, 3 * boosters, Transform.Parent, Transform.Position, 30f,
            new FlyingIcons.Leg(0.3f, 0.01f, Ease.OutQuint), new FlyingIcons.Leg(0.4f, 0.01f, Ease.InQuad),
            () => new Vector3(950, -180, 0));
    }
}
