using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The piggy button of the main menu: the bank's 24-hour periods on the local clock (a new period at most
/// once per run and once more after each purchase), its visibility, fill bar and badge, the full-bank
/// animation once per fill, the bank panel of the current size and the intro tutorial.
/// </summary>
public sealed class PiggyBankBtnController : Behaviour
{
    public const string OpenFullPiggyKey = "open_full_piggy";
    public const string HasFullPbKey = "has_full_pb";
    public const int PeriodSeconds = 86400;
    public const float BadgeRatio = 0.6f;
    public const int IntroTutorialId = 209;

    public GameObject? piggyBankBtn;
    public GameObject? notify;
    public GameObject? timeText;
    public Image? progressImg;
    public PiggyBankPanelController?[] piggyBankPanelArray = new PiggyBankPanelController?[8];
    public GameObject?[] tutorialPanels = new GameObject?[3];
    public FullPiggyBankPanelController? fullPiggyPanel;
    public bool isPassLevel17;
    public GameObject? tutorialGo;
    public MainMenuController? mainmenu;

    float timeScaleBeforeTutorial = 1f;

    /// <summary>Seconds since 2000-01-01 on the local clock, the bank's own time base.</summary>
    public static double LocalNow => DataController.ConvertToUnixTime(Time.LocalNow);

    /// <summary>
    /// Takes the whole seconds passed since the last step off the period's time left; the stamp moves on by them, so
    /// the fractions left over count at the next step and the time left is the stamp and the clock.
    /// </summary>
    public static void Bookkeep(DataController data)
    {
        double now = LocalNow, stamp = data.PbTimeStamp;
        int passed = (int)Math.Truncate(now - stamp);
        data.PbTimeDuration -= passed;
        data.PbTimeStamp = stamp + passed;
    }

    /// <summary>
    /// The bookkeeping step, then a new period when the one counted has run out and none has begun yet in this run
    /// (or since the last purchase): the bank is emptied. Run before rubies go into the bank, so a period that ended
    /// while the app was away never takes the rubies of the win that follows with it.
    /// </summary>
    public static bool BeginPeriodIfEnded(DataController data)
    {
        if (!data.isFirstOpenPB) return false;
        Bookkeep(data);
        if (data.PbTimeDuration > 0) return false;
        var preferences = GamePorts.Preferences;
        preferences.SetInt(HasFullPbKey, 0);
        preferences.SetInt(OpenFullPiggyKey, 0);
        data.PbRuby = 0;
        data.PbTimeDuration = PeriodSeconds;
        data.PbTimeStamp = LocalNow;
        data.isFirstOpenPB = false;
        return true;
    }

    protected override void Start()
    {
        mainmenu ??= FindObjectOfType<MainMenuController>();
        SetupData();
    }

    public void SetupData()
    {
        if (DataController.Instance is not { gameData: not null } data) return;
        // The time passed is taken first: a period that ran out while the app was away ends at this set-up, not
        // one visit later.
        Bookkeep(data);
        if (BeginPeriodIfEnded(data)) data.SaveData(true);

        isPassLevel17 = data.GetLevelState(1, 6) > 0 && data.PbRuby > 0;
        bool full = data.IsFullPB();
        SetActiveIcon(isPassLevel17 && !(full && data.PbTimeDuration <= 0));

        float ratio = (float)data.PbRuby / data.CurrentPbStorage;
        if (progressImg is not null) progressImg.FillAmount = ratio;
        notify?.SetActive(ratio >= BadgeRatio && isPassLevel17);
        if (full) timeText?.SetActive(true);
    }

    public void SetActiveIcon(bool active) => piggyBankBtn?.SetActive(active);

    /// <summary>For the menu's pop-up chain: true once per fill of the bank.</summary>
    public bool CanShowFullPiggyPanel()
    {
        if (DataController.Instance is not { gameData: not null } data) return false;
        var preferences = GamePorts.Preferences;
        if (preferences.GetInt(OpenFullPiggyKey, 0) != 0 || !data.IsFullPB()) return false;
        preferences.SetInt(OpenFullPiggyKey, 1);
        return true;
    }

    public void ShowFullPiggyPanel()
    {
        if (fullPiggyPanel is null) return;
        var panel = Instantiate(fullPiggyPanel, mainmenu?.cameraCanvas);
        panel.Init(piggyBankBtn?.Transform.Position ?? Transform.Position, OnClickPiggybankBtn);
        mainmenu?.setIndexTab(5);
    }

    public void OnClickPiggybankBtn() => OpenPanel(false);

    public void OnForceClickPiggyBankBtn() => OpenPanel(true);

    PiggyBankPanelController? OpenPanel(bool force)
    {
        if (DataController.Instance is not { gameData: not null } data) return null;
        int index = data.PbLevel - 1;
        var template = index < piggyBankPanelArray.Length ? piggyBankPanelArray[index] : null;
        if (template is null) return null;
        var panel = Instantiate(template, mainmenu?.cameraCanvas);
        panel.ForceOpen = force;
        mainmenu?.setIndexTab(5);
        return panel;
    }

    public bool CanShowTutorial() =>
        DataController.Instance is { gameData: not null } data && !data.GetTutorialData().Contains(IntroTutorialId)
        && data.GetLevelState(1, 6) > 0 && data.PbRuby > 0;

    // ----- intro tutorial: three overlays, game time stopped while one waits

    public void ShowIntroTutorial() => ShowOverlay(0, OnClickIntrotutorial);

    public void OnClickIntrotutorial()
    {
        CloseNextDue();
        Delay.Call(0.2f, () => ShowOverlay(1, OnClickIntroTut2), owner: this);
    }

    public void OnClickIntroTut2()
    {
        CloseNextDue();
        Delay.Call(0.2f, () =>
        {
            OpenPanel(false);
            Delay.Call(0.2f, () => ShowOverlay(2, OnClickTurnOffTutorials), owner: this);
        }, owner: this);
    }

    public void OnClickTurnOffTutorials()
    {
        SetupData();
        CloseOverlay();
        GiveBackKeyBack();
    }

    // The back key, off since the first overlay, comes back; the bank panel opened meanwhile went on the panel stack
    // as it opened, so the back key closes it.
    void GiveBackKeyBack()
    {
        if (UIController.Instance is { } ui) ui.CanBack = true;
    }

    // The next overlay is decided as this one goes: until it shows, the screen is held, so neither the back key nor
    // a tap reaches the menu the overlay is to cover.
    void CloseNextDue()
    {
        CloseOverlay();
        Tutorials.MenuOverlay.Hold(this);
    }

    void ShowOverlay(int index, Action onTap)
    {
        // The overlay's own dim holds the screen from here.
        Tutorials.MenuOverlay.Release(this);
        var template = index < tutorialPanels.Length ? tutorialPanels[index] : null;
        if (template is null)
        {
            // An intro cut short still leaves the back key working.
            if (index > 0) GiveBackKeyBack();
            return;
        }

        // The overlays are no panels of the stack: while one shows, the back key would act on what lies beneath.
        if (UIController.Instance is { } ui) ui.CanBack = false;
        tutorialGo = Instantiate(template, mainmenu?.cameraCanvas);
        tutorialGo.GetComponentInChildren<Button>()?.OnClick.AddListener(onTap);
        timeScaleBeforeTutorial = Time.Scale;
        Time.Scale = 0f;
    }

    void CloseOverlay()
    {
        if (tutorialGo is null) return;
        Destroy(tutorialGo);
        tutorialGo = null;
        Time.Scale = timeScaleBeforeTutorial;
    }
}
