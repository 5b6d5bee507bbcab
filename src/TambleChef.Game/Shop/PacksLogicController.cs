/*
 * Picks which pack offer to show and when its panel opens unasked. Start runs ChooseActiveOffer,
 * which has TryRun read or renew the stamp of one pack after another until one is still within its
 * life. The active fields set there drive the rest: Update redraws the countdown from them, and a
 * click turns activePackIndex back into a panel template. CheckAndOpenPackPanel decides by the
 * hours since the last openings whether the starter pack's panel or this one opens.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The timed pack offers of the main menu. Each spending segment 1 to 4 has two slots of an origin pack
/// and two sales; one offer at a time runs, shown on one of two icons with its countdown. Offer periods
/// live in the preference store and restart one cycle after their last start.
/// </summary>
public sealed class PacksLogicController : Behaviour
{
    public const string PackTimeStampKey = "pack_timestamp";
    public const string PackStampPrefix = "time_stamp_";
    public const float SixHours = 21600f, TwelveHours = 43200f;

    public GameObject?[] packIcons = new GameObject?[2];
    /// <summary>
    /// Two entries per segment, at 2 * segment - 2 + slot: segment 1 uses 0 and 1, segment 4 uses 6
    /// and 7. The panel arrays share this layout.
    /// </summary>
    public string[] originPacksId = [];
    public string[] saleLevel1PacksId = [];
    public string[] saleLevel2PacksId = [];
    public GameObject?[] originPacks = [];
    public GameObject?[] salePacksLevel1 = [];
    public GameObject?[] salePacksLevel2 = [];
    public Transform? cameraCanvas;
    public Transform? shopBtn;

    public string? activePack;
    /// <summary>
    /// -1 while no offer runs, otherwise 3 * slot + kind, where kind is 0 for the origin and 1 or 2
    /// for the sales.
    /// </summary>
    public int activePackIndex = -1;
    public FrameAnimator? activeAnim;
    public Text? countDownText;
    public float packLifeTime;
    public float packTimeStamp;
    public float timeStamp;

    readonly CountdownLabel shown = new();

    static int Segment => PlayerClassifyController.Instance?.GetPlayerClassifyLevel() ?? 0;

    protected override void Start() => ChooseActiveOffer();

    string? IdOf(int kind, int slot)
    {
        int segment = Segment;
        if (segment < 1) return null;
        var ids = kind switch { 0 => originPacksId, 1 => saleLevel1PacksId, _ => saleLevel2PacksId };
        int i = 2 * segment - 2 + slot;
        return i < ids.Length && !string.IsNullOrEmpty(ids[i]) ? ids[i] : null;
    }

    static float Life(string? id) => id is null ? 0f : IAPPackHelper.GetPackLifeTime(id);

    /// <summary>
    /// PurchaseFlow.RestoreMarks sets this mark, under the bare product id.
    /// </summary>
    static bool Bought(string? id) => id is not null && Prefs.GetInt(id) == 1;

    bool SlotBought(int slot) => Bought(IdOf(0, slot)) || Bought(IdOf(1, slot)) || Bought(IdOf(2, slot));

    public float GetPackCycleTime()
    {
        // Origins count even when bought, while a bought slot loses both its sales: with six lives
        // of 10 the cycle is 60, or 40 once one slot is bought.
        float c = Life(IdOf(0, 0)) + Life(IdOf(0, 1));
        for (int slot = 0; slot < 2; slot++)
        {
            if (!SlotBought(slot)) c += Life(IdOf(1, slot)) + Life(IdOf(2, slot));
        }
        return c;
    }

    /// <summary>Walks the segment's packs in offer order and makes the first one running the active offer.</summary>
    public void ChooseActiveOffer()
    {
        foreach (var icon in packIcons) icon?.SetActive(false);
        activePack = null;
        activePackIndex = -1;
        if (Segment == 0) return;
        // The routine waits a second before it reads the icons, so it sees the one the walk below
        // switches on.
        StartRoutine(IconAnimation());

        double t = OfferClock.Now;
        for (int slot = 0; slot < 2; slot++)
        {
            if (TryRun(0, slot, t)) return;
            // A purchase in the slot skips its sales but not its origin, which was tried above.
            if (SlotBought(slot)) continue;
            if (TryRun(1, slot, t) || TryRun(2, slot, t)) return;
        }
    }

    bool TryRun(int kind, int slot, double t)
    {
        var id = IdOf(kind, slot);
        if (id is null) return false;
        string key = PackStampPrefix + id;
        float stamp = Prefs.GetFloat(key);
        // A pack is first stamped when the walk reaches it, so a sale starts only after its origin
        // has run out. The old stamp stays until the cycle has passed: with life 10 and cycle 60,
        // age 30 falls through to the next pack and age 61 starts anew.
        if (stamp == 0 || t - stamp > GetPackCycleTime())
        {
            stamp = (float)t;
            Prefs.SetFloat(key, stamp);
        }
        float life = Life(id);
        if (!(life > t - stamp)) return false;

        activePack = id;
        activePackIndex = 3 * slot + kind;
        packLifeTime = life;
        packTimeStamp = stamp;
        var icon = packIcons.Length > (kind == 0 ? 0 : 1) ? packIcons[kind == 0 ? 0 : 1] : null;
        icon?.SetActive(true);
        countDownText = icon?.GetComponentInChildren<Text>();
        shown.Forget();
        RefreshCountdown();
        return true;
    }

    protected override void Update() => RefreshCountdown();

    void RefreshCountdown()
    {
        if (countDownText is not { IsActiveAndEnabled: true }) return;
        double r = OfferClock.Left(packTimeStamp, packLifeTime);
        if (shown.Moves(r)) countDownText.Value = OfferClock.HoursMinutesSeconds((float)r);
    }

    IEnumerator IconAnimation()
    {
        yield return Wait.Seconds(1f);
        // This local hides the countdown field of the same name.
        var shown = packIcons.Length > 1 && packIcons[1] is { ActiveSelf: true } ? packIcons[1] : packIcons.FirstOrDefault();
        activeAnim = shown?.Transform.Parent?.GetComponent<FrameAnimator>();
        while (true)
        {
            yield return Wait.Seconds(Rng.Range(3.0f, 12.0f));
            activeAnim?.Play("Effect");
        }
    }

    public GameObject? OnClickOpenPackPanel()
    {
        int segment = Segment;
        if (segment == 0 || activePackIndex < 0) return null;
        // PackRule counts from this stamp, so a player's click also postpones the automatic
        // opening.
        Prefs.SetFloat(PackTimeStampKey, (float)OfferClock.Now);
        var templates = (activePackIndex % 3) switch { 0 => originPacks, 1 => salePacksLevel1, _ => salePacksLevel2 };
        // Reverses the packing in TryRun: index 5 gives kind 2 and slot 1.
        int i = 2 * segment - 2 + activePackIndex / 3;
        if (i >= templates.Length || templates[i] is not { } template) return null;
        var panel = Instantiate(template, cameraCanvas);
        panel.SetActive(true);
        FindObjectOfType<Menus.MainMenuController>()?.setIndexTab(StarterPackController.MenuPopupTab);
        return panel;
    }

    public static bool CheckWinLoseOpenCondition() =>
        PlayerClassifyController.Instance is { } p && (p.winCount > 2 || p.loseCount > 2);

    /// <summary>
    /// Without a data controller the energy counts as 1, which is not urgent.
    /// </summary>
    static bool Urgent() => CheckWinLoseOpenCondition() || (DataController.Instance?.Energy ?? 1) <= 0;

    static bool StarterRule1(double now) =>
        StarterPackController.IsLive() && now - Prefs.GetFloat(StarterPackController.STARTER_PACK_OPEN_TIMESTAMP) > SixHours;

    static bool StarterRule2(double now) =>
        Urgent() || now - Prefs.GetFloat(StarterPackController.STARTER_PACK_OPEN_TIMESTAMP) > TwelveHours;

    static bool PackRule(double now)
    {
        double since = now - Prefs.GetFloat(PackTimeStampKey);
        // Five hours are too few, eight need urgency, thirteen are enough alone.
        return Segment >= 1 && since > SixHours && (Urgent() || since > TwelveHours);
    }

    public bool CanOpenPackPanel()
    {
        double now = OfferClock.Now;
        return StarterRule1(now) && StarterRule2(now) && PackRule(now);
    }

    public void CheckAndOpenPackPanel()
    {
        double now = OfferClock.Now;
        if (StarterRule1(now))
        {
            if (StarterRule2(now)) FindObjectOfType<StarterPackController>()?.OnClickOpenPanel();
            // A live starter pack past six hours keeps the turn even when StarterRule2 refuses, so
            // the timed pack is not tried.
            return;
        }
        if (PackRule(now)) OnClickOpenPackPanel();
    }
}
