using System.Collections;
using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Shop;

/// <summary>
/// The seasonal offer around the turn of the year (1 December to 5 January, from level 1-12 on): a menu
/// button and a panel of ruby packs that opens by itself once per run while packs are left.
/// </summary>
public sealed class ChristmasEventController : UIView
{
    public const float SetUpDelay = 1f;
    public const float CloseDelay = 0.25f;
    public const float CountdownStep = 60f;

    sealed class RunFlag
    {
        public bool value = true;
    }

    static readonly ConditionalWeakTable<World, RunFlag> firstOpen = new();

    /// <summary>
    /// True from the app's launch until the panel's first close; the daily reward waits for it. Cleared at once where the
    /// panel is not to open by itself (the window closed, every pack bought), so the reward never waits for nothing.
    /// </summary>
    public static bool isFirstOpen
    {
        get => firstOpen.GetOrCreateValue(World.Current).value;
        set => firstOpen.GetOrCreateValue(World.Current).value = value;
    }

    public GameObject? eventBtn;
    public Text? btnCountDownText;
    public GameObject? eventPanel;

    public override GameObject? Body => eventPanel;
    public Text? panelCountDownText;
    public List<ChristmasPackController> packControllers = new();

    public MainMenuController? mainMenu;

    Routine? countdown;

    MainMenuController? Menu => mainMenu is { IsAlive: true } menu ? menu : FindObjectOfType<MainMenuController>();

    protected override void Start()
    {
        eventBtn?.SetActive(false);
        if (!OpensByItself()) isFirstOpen = false;
        StartRoutine(SetUp());
    }

    bool OpensByItself() => IsEventActive() && AnyPackLeft();

    IEnumerator SetUp()
    {
        yield return Wait.Seconds(SetUpDelay);
        if (!OpensByItself())
        {
            // What changed while the set-up waited (the window's last day ended) gives the reward its turn.
            ReleaseDailyReward();
            yield break;
        }
        eventBtn?.SetActive(true);
        countdown = StartRoutine(Countdown());
        // Its first opening comes by itself, in its turn.
        if (isFirstOpen)
            yield return UIController.InTurn(() =>
            {
                if (!isFirstOpen || !OpensByItself()) return false;
                OnClickOpenPanel();
                return true;
            });
    }

    bool AnyPackLeft() => packControllers.Any(p => p is not null && Prefs.GetInt(p.packSku) != 1);

    public static bool IsEventActive()
    {
        if (DataController.Instance is not { gameData: not null } data || data.GetLevelState(1, 12) < 1) return false;
        int day = Time.UtcNow.DayOfYear;
        return unchecked((uint)(day - 6)) > 324;
    }

    /// <summary>The last day of the window now running or coming: 5 January after this December, or of this January.</summary>
    public static DateTime EndDay(DateTime localToday) =>
        new(localToday.Month >= 7 ? localToday.Year + 1 : localToday.Year, 1, 5, 0, 0, 0, DateTimeKind.Local);

    public void OnClickOpenPanel()
    {
        UIController.Instance?.PushUitoStack(this);
        Menu?.setIndexTab(StarterPackController.MenuPopupTab);
        eventPanel?.SetActive(true);
        eventPanel?.GetComponent<FrameAnimator>()?.Play("Appear");
    }

    public void OnClickClose()
    {
        UIController.Instance?.PopUiOutStack(this);
        eventPanel?.GetComponent<FrameAnimator>()?.Play("Disappear");
        StartRoutine(Closing());
    }

    public override void OnHide() => OnClickClose();

    IEnumerator Closing()
    {
        yield return Wait.Seconds(CloseDelay);
        ReleaseDailyReward();
        eventBtn?.SetActive(AnyPackLeft());
        eventPanel?.SetActive(false);
    }

    // The first opening is over, or will not come: the day's reward, when due, opens now.
    void ReleaseDailyReward()
    {
        if (!isFirstOpen) return;
        isFirstOpen = false;
        if (DailyRewardController.CanClaimReward && DataController.Instance?.GetLevelState(1, 6) >= 2) Menu?.DislayDailyReward();
    }

    IEnumerator Countdown()
    {
        var today = Time.LocalNow.Date;
        var endDay = EndDay(today);
        if (today > endDay) yield break;
        // The window closes when its last day is over.
        double end = DataController.ConvertToUnixTime(endDay.AddDays(1).ToUniversalTime());
        string Left()
        {
            double r = end - DataController.ConvertToUnixTime(Time.UtcNow);
            int d = (int)(r / 86400), h = (int)(r % 86400 / 3600), m = (int)(r % 3600 / 60);
            return TimeWords.DaysHoursMinutes(d, h, m);
        }

        while (true)
        {
            // Bound, so a change of language writes the time left again at once rather than at the next step.
            if (btnCountDownText is not null) LocalizedText.Bind(btnCountDownText, Left);
            if (panelCountDownText is not null) LocalizedText.Bind(panelCountDownText, Left);
            // The next step comes when the minute shown moves, not a minute after the menu opened.
            double r = end - DataController.ConvertToUnixTime(Time.UtcNow);
            yield return Wait.RealSeconds(r > 0 ? (float)(r % CountdownStep) + 0.01f : CountdownStep);
        }
    }
}
