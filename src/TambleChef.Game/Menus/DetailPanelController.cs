using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The restaurant pop-up: the restaurant's name and its three tabs (level map, ingredient and appliance
/// upgrades) with a badge on each upgrade tab when something is affordable.
/// </summary>
public sealed class DetailPanelController : UIView
{
    public const int LevelSixTutorialId = 62;

    /// <summary>The ad rule of the free-coin offer made when the pop-up closes after a win.</summary>
    public const string FreeCoinAdsName = "menuRewardCoin";

    /// <summary>The free-coin video offer's template.</summary>
    public LiveOps.FreeCoinPanelController? freeCoinPanelTemplate;

    /// <summary>Restaurant 1's level-6 overlay, shown once over the pop-up when it opens.</summary>
    public TambleChef.Game.Tutorials.Level6_2TutorialPanel? level6Tutorial;
    public const string CloseRubyUpgradeKey = "close_ruby_upgrade";

    public FrameAnimator? animator;
    public Transform? overlayCanvas;
    public Text? restaurantName;

    /// <summary>The pop-up's own close button, beside its name.</summary>
    public GameObject? closeBtn;
    public GameObject? ingredientNotiIcon;
    public GameObject? machineNotiIcon;
    public MachineUpgradeController?[] machineUpgrades = [];
    public IngredientUpgradeController?[] ingredientUpgrades = [];
    public LevelSelectorController? levelSelectorController;
    public MainMenuController? mainMenuController;
    public AudioClip? popUpClip;
    public GameObject? Panel;

    /// <summary>The parent of the upgrade tabs (the body's first child in the scene).</summary>
    public Transform? tabParent;

    IngredientUpgradeController? activeIngredientUpgrade;
    MachineUpgradeController? activeMachineUpgrade;
    public bool hasShowFreeCoin;

    /// <summary>True from opening until closing starts.</summary>
    public bool IsOpen { get; private set; }

    public IngredientUpgradeController? ActiveIngredientUpgrade
    {
        get => Exists(activeIngredientUpgrade) ? activeIngredientUpgrade : null;
        set => activeIngredientUpgrade = value;
    }

    public MachineUpgradeController? ActiveMachineUpgrade
    {
        get => Exists(activeMachineUpgrade) ? activeMachineUpgrade : null;
        set => activeMachineUpgrade = value;
    }

    static int Chapter => DataController.Instance?.currentChapter ?? 0;

    GameObject?[]? heading;

    /// <summary>The name and the close give way to a panel standing over this one (the shop, the buy-energy pop-up).</summary>
    public override IReadOnlyList<GameObject?> Heading => heading ??= [restaurantName?.GameObject, closeBtn];

    public void OpenDetailPanel(int panelIndex)
    {
        var completed = DataController.Instance?.GetTutorialData();
        if (completed is not null && Prefs.GetInt("level6_2_tut", 0) == 1 && !completed.Contains(LevelSixTutorialId))
            completed.Add(LevelSixTutorialId);
        TambleChef.Game.Tutorials.Level6_2TutorialPanel.ShowIfDue(level6Tutorial);
        StartRoutine(DelayOpenDetailPanel(panelIndex));
    }

    public IEnumerator DelayOpenDetailPanel(int panelIndex)
    {
        IsOpen = true;
        UIController.Instance?.PushUitoStack(this);
        yield return Wait.Seconds(0.1f);
        Panel?.SetActive(true);
        int c = Chapter;
        if (restaurantName is not null) LocalizedText.Set(restaurantName, "res_name_" + c);
        ingredientNotiIcon?.SetActive(At(ingredientUpgrades, c)?.IsIngredientUpgradeAvailable() == true);
        machineNotiIcon?.SetActive(At(machineUpgrades, c)?.IsMachineUpgradeAvailable() == true);
        switch (panelIndex)
        {
            case 2: OnClickIngredientUpgrade(); break;
            case 1: OnClickLevelSelect(); break;
            default: OnClickMachineUpgrade(); break;
        }
        animator?.Play("Appear");
        AudioController.Instance?.PlaySfx(popUpClip);
    }

    static T? At<T>(T?[] tabs, int chapter) where T : class => chapter >= 1 && chapter <= tabs.Length ? tabs[chapter - 1] : null;

    Transform TabParent => tabParent ?? Transform;

    /// <summary>The open pop-up drawn again from the save once a copy met in the cloud replaced it: its badges and its map.</summary>
    public void ShowRecord()
    {
        if (!IsOpen) return;
        int c = Chapter;
        ingredientNotiIcon?.SetActive(At(ingredientUpgrades, c)?.IsIngredientUpgradeAvailable() == true);
        machineNotiIcon?.SetActive(At(machineUpgrades, c)?.IsMachineUpgradeAvailable() == true);
        levelSelectorController?.Redraw();
        ActiveIngredientUpgrade?.ShowRecord();
        ActiveMachineUpgrade?.ShowRecord();
    }

    public void OnClickLevelSelect()
    {
        mainMenuController?.setIndexTab(1);
        ActiveIngredientUpgrade?.HidePanel();
        ActiveMachineUpgrade?.HidePanel();
        levelSelectorController?.Init(Chapter);
    }

    public void OnClickIngredientUpgrade()
    {
        mainMenuController?.setIndexTab(2);
        levelSelectorController?.HidePanel();
        ActiveMachineUpgrade?.HidePanel();
        // A second tap on the tab already shown keeps that tab rather than piling another on it.
        if (ActiveIngredientUpgrade is not null) return;
        var template = At(ingredientUpgrades, Chapter);
        if (template is not null) ActiveIngredientUpgrade = template.Spawn(TabParent);
    }

    public void OnClickMachineUpgrade()
    {
        mainMenuController?.setIndexTab(3);
        levelSelectorController?.HidePanel();
        ActiveIngredientUpgrade?.HidePanel();
        if (ActiveMachineUpgrade is not null) return;
        var template = At(machineUpgrades, Chapter);
        if (template is not null) ActiveMachineUpgrade = template.Spawn(TabParent);
    }

    public override void OnShow()
    {
        UIController.Instance?.PushUitoStack(this);
        Panel?.SetActive(true);
        animator?.Play("Appear");
    }

    public override void OnHide()
    {
        if (!IsOpen) return;
        IsOpen = false;
        mainMenuController?.setIndexTab(0);
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(DelayClose());
    }

    public IEnumerator DelayClose()
    {
        animator?.Play("Disappear");
        yield return Wait.Seconds(0.25f);
        Panel?.SetActive(false);
        levelSelectorController?.HidePanel();
        ActiveMachineUpgrade?.HidePanel();
        ActiveIngredientUpgrade?.HidePanel();
        ConsiderFreeCoinOffer();
    }

    void ConsiderFreeCoinOffer()
    {
        var data = DataController.Instance;
        if (LevelDataController.Instance?.lastestPassedLevel is null || Chapter <= 0 || hasShowFreeCoin || data is null) return;
        bool nothing = data.GetAllUpgradeableMachines().Count == 0 && data.GetAllUpgradeableIngredients().Count == 0;
        if (Prefs.GetInt(CloseRubyUpgradeKey, 0) == 1)
        {
            Prefs.SetInt(CloseRubyUpgradeKey, 0);
            nothing = true;
        }
        var ads = Shop.AdsController.Instance;
        bool video = ads?.CanOfferVideo(FreeCoinAdsName) == true;
        if (!video || !nothing || !Device.IsNetworkReachable || freeCoinPanelTemplate is null) return;
        float x = Rng.Range(0f, 100f);
        int low = x < 70 ? 100 : x < 90 ? 200 : x < 98 ? 300 : 400;
        int amount = Rng.Range(low, low + 100);
        Instantiate(freeCoinPanelTemplate, overlayCanvas).Init(amount);
        APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", LiveOps.FreeCoinPanelController.CoinPlacement);
        mainMenuController?.setIndexTab(5);
        hasShowFreeCoin = true;
    }
}
