using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Menus;

/// <summary>
/// The main menu's side menu with the daily reward and the settings, and the badges that tell of a new
/// app version or a claimable achievement. Its three buttons share one tap time stamp.
/// </summary>
public sealed class SandwichPanelController : Behaviour, IBackKeyPopUp
{
    public const float SandwichTapInterval = 0.15f;
    public const float SettingTapInterval = 0.5f;

    public GameObject? sandwichNoti;
    public GameObject? achievementNoti;
    public GameObject? settingNoti;
    public GameObject? dailyRewardBtn;
    /// <summary>Today's month and day on the daily reward's button, in the player's words.</summary>
    public Text? dailyMonthText;
    public Text? dailyDayText;
    public DailyRewardController? dailyRewardTemplate;
    public SettingPanelController? settingPanel;
    public GameObject? mask;
    public Transform? cameraCanvas;
    public FrameAnimator? anim;
    public float clickTimeStamp = -1000f;
    public bool isSandwichOpen;

    /// <summary>The strip: the side menu's button beside it is the menu's own.</summary>
    public GameObject? Body => mask;

    public const string MonthKey = "ui_calendar_month_";
    public const string DayKey = "ui_calendar_day";

    static bool NewVersion => DataController.Instance?.CheckVersion() == true;

    static bool AchievementClaimable => AchivementController.Instance?.CheckAchivementNotification() == true;

    static int StagesOfLevelSix => DataController.Instance?.gameData is not null ? DataController.Instance.GetLevelState(1, 6) : 0;

    protected override void Start()
    {
        anim ??= mask?.GetComponent<FrameAnimator>();
        bool claimable = AchievementClaimable, version = NewVersion;
        achievementNoti?.SetActive(claimable);
        dailyRewardBtn?.SetActive(StagesOfLevelSix > 1);
        // Composed from the game's clock each time the strip shows them, so the date turns with the day.
        if (dailyMonthText is not null)
            LocalizedText.Bind(dailyMonthText, () => Texts.Get(MonthKey + Time.LocalNow.Month, CultureInfo.InvariantCulture.DateTimeFormat.GetAbbreviatedMonthName(Time.LocalNow.Month)));
        if (dailyDayText is not null)
            LocalizedText.Bind(dailyDayText, () => string.Format(CultureInfo.InvariantCulture, Texts.Get(DayKey, "{0}"), Time.LocalNow.Day));
        settingNoti?.SetActive(version);
        sandwichNoti?.SetActive(version || claimable);
        mask?.SetActive(isSandwichOpen);
    }

    public void OnClickSandwichBtn()
    {
        if (!Accept(SandwichTapInterval)) return;
        isSandwichOpen = !isSandwichOpen;
        string suffix = StagesOfLevelSix > 0 ? "_0" : "_1";
        anim?.Play((isSandwichOpen ? "Appear" : "Disappear") + suffix);
        // The animation only marks the state: the menu's buttons are there to tap exactly while it is open.
        mask?.SetActive(isSandwichOpen);
    }

    /// <summary>The back key over the open strip closes it, so the quit offer never shows over it.</summary>
    public bool CloseByBackKey()
    {
        if (!isSandwichOpen) return false;
        isSandwichOpen = false;
        clickTimeStamp = Time.GameTime;
        anim?.Play("Disappear" + (StagesOfLevelSix > 0 ? "_0" : "_1"));
        mask?.SetActive(false);
        return true;
    }

    public void OnClickDailyRewardBtn()
    {
        if (!Accept(SandwichTapInterval)) return;
        if (dailyRewardTemplate is not null) DailyRewardController.Open(dailyRewardTemplate, cameraCanvas);
    }

    public void OnClickSettingBtn()
    {
        if (!Accept(SettingTapInterval)) return;
        settingPanel?.OnShow();
    }

    public void OnHideAchivementNotification(bool active)
    {
        achievementNoti?.SetActive(active);
        sandwichNoti?.SetActive(NewVersion || AchievementClaimable);
    }

    bool Accept(float interval)
    {
        float now = Time.GameTime;
        if (now - clickTimeStamp < interval) return false;
        clickTimeStamp = now;
        return true;
    }
}
