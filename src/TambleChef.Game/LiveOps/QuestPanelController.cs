using System.Collections;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The quest panel: three rows, the countdown to the next set and the gift for a fully claimed set.
/// Made from a template on the button's tap and destroyed when it closes; the back key leaves it alone.
/// </summary>
public sealed class QuestPanelController : UIView
{
    public const int GiftEnergyMinutes = 30;

    /// <summary>The caption of the countdown: when the set ends, or when the next one comes.</summary>
    public Text? questTittle;

    /// <summary>What the panel is, in words.</summary>
    public GameObject? panelTitle;

    /// <summary>The panel's own close; with the title it gives way to a pop-up over the quests (a reward).</summary>
    public GameObject? closeBtn;
    GameObject?[]? heading;

    public override IReadOnlyList<GameObject?> Heading => heading ??= [panelTitle, questTittle?.GameObject, closeBtn];
    public Text? countDownText;
    public Text? questProgressText;
    public Button? claimBtn;
    public GameObject? tick;
    public GameObject? guideText;
    public UiRect? progressMask;
    public SkeletonGraphic? giftBox;
    public FrameAnimator? anim;
    public float timeStamp = float.NegativeInfinity;
    public float questTimeStamp;
    public float maskOriginWidth;

    /// <summary>The reward pop-up of the scene; found by type when not set.</summary>
    public RewardPanelController? rewardPanel;

    bool closing;

    // Drawn as it is made, so its first frame already shows the right controls.
    protected override void Awake()
    {
        questTimeStamp = GamePorts.Preferences.GetFloat(QuestController.QUEST_TIMESTAMP, 0f);
        anim?.Play("Appear");
        maskOriginWidth = progressMask?.Size.X ?? 0f;
        SetTitle("daily_tittle_mission_end", "MISSION END IN");
        UpdatePanelDisplay();
    }

    readonly CountdownLabel shown = new();

    protected override void Update()
    {
        // Not clamped: past the renewal time it reads negative until a later launch renews the set.
        double left = (double)questTimeStamp + QuestController.RenewSeconds - DataController.ConvertToUnixTime(Time.UtcNow);
        if (countDownText is null || !shown.Moves(left)) return;
        float remaining = (float)left;
        countDownText.Value = TimeWords.HoursMinutesSeconds(DataController.GetHours(remaining), DataController.GetMinutes(remaining), DataController.GetSeconds(remaining));
    }

    public void UpdatePanelDisplay()
    {
        var quests = QuestController.Instance;
        claimBtn?.GameObject.SetActive(false);
        tick?.SetActive(false);
        guideText?.SetActive(false);
        if (quests is null) return;
        if (quests.HasUncompletedQuest() || quests.HasClaimableQuest())
        {
            guideText?.SetActive(true);
            giftBox?.SetAnimation("idle_click", true);
        }
        else if (quests.ClaimState)
        {
            SetTitle("daily_tittle_mission_next", "NEXT MISSION IN");
            tick?.SetActive(true);
            giftBox?.SetAnimation("open", true);
        }
        else if (quests.activeQuests.Count > 0)
        {
            claimBtn?.GameObject.SetActive(true);
        }

        int done = quests.activeQuests.Count(q => q.IsCompleted && q.isClaimed);
        if (questProgressText is not null) LocalizedText.Bind(questProgressText, () => Localised("achi_complete", "Completed") + $" {done}/3", "achi_complete");
        if (progressMask is not null) progressMask.Size = new Vector2(maskOriginWidth * done / 3f, progressMask.Size.Y);
    }

    /// <summary>The gift of a fully claimed set: 30 minutes of unlimited energy and one random unlocked booster.</summary>
    public void OnClickClaim()
    {
        var quests = QuestController.Instance;
        var data = DataController.Instance;
        if (closing || quests is null || data is null || quests.ClaimState) return;
        if (quests.activeQuests.Count == 0 || quests.activeQuests.Any(q => !q.isClaimed)) return;
        quests.ClaimState = true;
        int itemId = data.GetRandomItemId();
        int[] ids = itemId > 0 ? [itemId] : [];
        int[] amounts = itemId > 0 ? [1] : [];
        var reward = rewardPanel ?? FindObjectOfType<RewardPanelController>();
        if (reward is not null) reward.Init(0, 0, GiftEnergyMinutes, ids, amounts, false, "", null);
        else GrantWithoutPopup(data, ids);
        OnClickClose();
    }

    // Only when a scene has no reward pop-up: the gift must still reach the player.
    static void GrantWithoutPopup(DataController data, int[] ids)
    {
        Log.Warning("No reward pop-up in the scene, granting the quest gift directly");
        data.AddUnlimitedEnergy(GiftEnergyMinutes);
        foreach (var id in ids) data.AddItem(id, 1);
        data.SaveData(true);
    }

    // A panel of the stack, so the back key closes it before it offers to quit.
    protected override void Start() => UIController.Instance?.PushUitoStack(this);

    public override void OnHide() => OnClickClose();

    public void OnClickClose()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(Close());
    }

    IEnumerator Close()
    {
        anim?.Play("Disappear");
        yield return Wait.Seconds(0.2f);
        Destroy(GameObject);
    }

    void SetTitle(string key, string fallback)
    {
        if (questTittle is not null) LocalizedText.Bind(questTittle, () => Localised(key, fallback), key);
    }

    static string Localised(string key, string fallback)
    {
        string text = GamePorts.Text(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
