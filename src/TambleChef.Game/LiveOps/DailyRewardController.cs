using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The daily reward pop-up: the seven days of the current week, claimed one a calendar day (local day of
/// the year). A claim closes it and pays the day through the reward pop-up, doubled by a video when the
/// "x2Daily" rule allows one. Made from a template each time it opens.
/// </summary>
public sealed class DailyRewardController : UIView
{
    public const string ReceivedProgressKey = "received_progress";
    public const string WeeklyProgressKey = "weekly_reward_progress";
    public const string LastReceivedDateKey = "last_received_date";
    public const float CloseDelay = 0.2f;

    public string adsName = "x2Daily";
    public AudioClip? popUpClip;
    public Transform?[] spawnsPos = new Transform?[7];
    public DailyBtnController? dayBtnTemplate;
    public List<DailyReward> dailyRewards = new();
    public int weeklyRewardProgress;

    /// <summary>The day buttons made for this opening, day 1 first.</summary>
    public readonly List<DailyBtnController> dayButtons = new();

    /// <summary>The pop-up's own title and cross.</summary>
    public GameObject? title;
    public GameObject? closeBtn;

    /// <summary>The line under the title: how to claim today's gift, or, once it is claimed, when the next one comes.</summary>
    public Text? line;

    bool closing;

    GameObject?[]? heading;

    /// <summary>One title and one cross in sight: those of the top pop-up, the one the back key closes too.</summary>
    public override IReadOnlyList<GameObject?> Heading => heading ??= [title, closeBtn];

    /// <summary>UTC seconds since 2000-01-01 of the last claim; 0 before the first.</summary>
    public const string LastReceivedStampKey = "last_received_stamp";

    /// <summary>
    /// True when nothing was claimed yet today (local day of the year), and the clock does not read earlier than
    /// the last claim: moving the clock back and forth gives no extra day. The same date a year or more later is a
    /// new day too.
    /// </summary>
    public static bool CanClaimReward
    {
        get
        {
            var preferences = GamePorts.Preferences;
            int stamp = preferences.GetInt(LastReceivedStampKey, 0);
            int now = UtcSeconds;
            if (stamp > 0 && now < stamp) return false;
            if (preferences.GetInt(LastReceivedDateKey, -1) != Time.LocalNow.DayOfYear) return true;
            return stamp > 0 && now - stamp > 2 * 86400;
        }
    }

    /// <summary>Now on the UTC clock, whole seconds since 2000-01-01.</summary>
    public static int UtcSeconds => (int)Math.Clamp(DataController.ConvertToUnixTime(Time.UtcNow), 0, int.MaxValue);

    /// <summary>Opens the pop-up from its template; the main menu's chain and the side menu call this.</summary>
    public static DailyRewardController Open(DailyRewardController template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template, parent);
    }

    protected override void Start()
    {
        LoadDailyRewardData();
        var preferences = GamePorts.Preferences;
        weeklyRewardProgress = preferences.GetInt(WeeklyProgressKey, 0);
        var week = GetDailyRewardObjectsByWeek(weeklyRewardProgress);
        int progress = preferences.GetInt(ReceivedProgressKey, 0);
        // Nothing is stamped here: a day is claimable only on a day with no claim yet, so the wrap
        // after day 7 leaves day 1 of the next week for tomorrow.
        bool canDouble = AdsController.Instance?.CanShowAds(adsName) == true;
        for (int i = 0; i < week.Count; i++)
        {
            if (dayBtnTemplate is null) break;
            var anchor = i < spawnsPos.Length ? spawnsPos[i] : null;
            var button = Instantiate(dayBtnTemplate, anchor ?? Transform);
            button.Init(week[i].ItemID, week[i].Quantity, i + 1, progress, canDouble, OnHide);
            dayButtons.Add(button);
        }
        if (line is not null && !CanClaimReward) LocalizedText.Set(line, "ui_today_s_gift_is_claimed_the_next_one_comes_tomorrow");
        AudioController.Instance?.PlaySfx(popUpClip);
        UIController.Instance?.PushUitoStack(this);
    }

    public void LoadDailyRewardData()
    {
        string? text = FirebaseServiceController.Records.GetDailyRewardData();
        if (!TryRead(text, out var table))
        {
            // A broken remote table falls back to the built-in copy.
            Log.Error("Cant read daily_reward_data, using the built-in table");
            string? builtIn = GamePorts.Resources.LoadText("daily_reward_data");
            if (!TryRead(builtIn, out table)) table = new DailyRewardObjects();
        }
        dailyRewards = table.DailyReward.Where(r => r is not null).ToList();
    }

    /// <summary>The days of the table: four weeks of seven, the pop-up's four weeks that repeat.</summary>
    public const int DaysInCycle = 28;

    // The rule the start-up check holds the content's table to, so a remote table that breaks it is never shown.
    static bool TryRead(string? text, out DailyRewardObjects table)
    {
        if (ConfigRecords.TryRead<DailyRewardObjects>(text, out var read, out var problem))
        {
            table = read;
            return true;
        }
        if (text is not null) Log.Warning("daily_reward_data is unusable: " + problem);
        table = new DailyRewardObjects();
        return false;
    }

    /// <summary>The rows of a week: from (week mod 4) × 7 on, at most seven, as far as the table goes.</summary>
    public List<DailyReward> GetDailyRewardObjectsByWeek(int weekIndex)
    {
        int first = ((weekIndex % 4) + 4) % 4 * 7;
        return dailyRewards.Skip(first).Take(7).ToList();
    }

    public override void OnHide()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        GetComponent<FrameAnimator>()?.Play("Disappear");
        Destroy(GameObject, CloseDelay);
    }
}
