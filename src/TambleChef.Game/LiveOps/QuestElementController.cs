/*
 * Drives one quest row: it looks up the quest at its index in the shared quest list, draws it, and
 * handles the taps that claim or replace it. The quest is looked up afresh on each use, so a
 * replacement made through QuestController shows at the next UpdateElementDetail, which ends both
 * claims and refreshes. Claiming pays coins, while a ruby or video refresh renews the quest at the
 * same index. The panel's gift and done count depend on claims, so a claim also redraws the parent
 * QuestPanelController.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>One row of the quest panel: the quest at <see cref="questIndex"/> with claim, ruby and video replacement.</summary>
public sealed class QuestElementController : Behaviour
{
    public const int RefreshRubies = 5;
    public const int ShopRubyTab = 3;

    public int questIndex;
    public string adsName = "default";
    public Text? tittle;
    public Text? description;
    public Text? progressText;
    public Text? rewardText;
    public UiRect? progressBar;
    public Button? claimBtn;
    public Button? adsRefreshBtn;
    public Button? rubyRefreshBtn;
    public GameObject? tickIcon;
    /// <summary>
    /// Full width of the bar; a negative value means it is not measured yet.
    /// </summary>
    public float originProgressWidth = -1f;

    /// <summary>Opens the shop on a tab; the menu scene connects it to the shop.</summary>
    public Action<int>? openShop;

    /// <summary>
    /// True from a video's reward until the delayed replacement runs, so a repeated reward callback
    /// in between cannot start a second one.
    /// </summary>
    bool replacing;

    public Quest? Quest
    {
        get
        {
            var active = QuestController.Instance?.activeQuests;
            // An index outside the list, as when the list is still empty, gives null instead of
            // throwing; the callers then draw an empty row or ignore the tap.
            return active is not null && questIndex >= 0 && questIndex < active.Count ? active[questIndex] : null;
        }
    }

    protected override void Awake() => UpdateElementDetail();

    public void UpdateElementDetail()
    {
        // Measured only before the first resize: the bar's own width is overwritten below, so
        // reading it again would shrink the full width from one redraw to the next.
        if (progressBar is not null && originProgressWidth < 0) originProgressWidth = progressBar.Size.X;
        claimBtn?.GameObject.SetActive(false);
        adsRefreshBtn?.GameObject.SetActive(false);
        rubyRefreshBtn?.GameObject.SetActive(false);
        tickIcon?.SetActive(false);

        var q = Quest;
        if (q is null)
        {
            // The set is not read yet (first opening of a run): an empty row with nothing to tap.
            if (tittle is not null) tittle.Value = "";
            if (description is not null) description.Value = "";
            if (progressText is not null) progressText.Value = "";
            if (rewardText is not null) rewardText.Value = "";
            if (progressBar is not null) progressBar.Size = new Vector2(0, progressBar.Size.Y);
            return;
        }

        if (tittle is not null) LocalizedText.Bind(tittle, () => q.Name);
        if (description is not null) LocalizedText.Bind(description, () => q.Description);
        if (rewardText is not null) rewardText.Value = q.coinReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progressBar is not null)
        {
            // A count of 3 against a threshold of 10 gives 0.3, so a 400-wide bar becomes 120.
            // Counts past the threshold stop at full, and a threshold of zero or less draws full
            // without dividing.
            float fill = q.rewardThreshold > 0 ? Math.Clamp((float)q.count / q.rewardThreshold, 0f, 1f) : 1f;
            progressBar.Size = new Vector2(originProgressWidth * fill, progressBar.Size.Y);
        }
        if (progressText is not null) LocalizedText.Bind(progressText, () => q.Progress);

        var ads = AdsController.Instance;
        // At most one control shows and the first match wins: claimed, then claimable, then video;
        // the ruby refresh is the fallback when no video can be offered.
        if (q.isClaimed) tickIcon?.SetActive(true);
        else if (q.IsCompleted) claimBtn?.GameObject.SetActive(true);
        else if (ads?.CanOfferVideo(adsName) == true) adsRefreshBtn?.GameObject.SetActive(true);
        else rubyRefreshBtn?.GameObject.SetActive(true);
    }

    public void OnClickClaim()
    {
        var q = Quest;
        var data = DataController.Instance;
        // One payout per quest, however fast the button is tapped.
        if (q is null || data is null || q.isClaimed || !q.IsCompleted) return;
        var position = claimBtn?.Transform.Position ?? Transform.Position;
        FindObjectOfType<MainMenuController>()?.IncreaseCoin(position, q.coinReward);
        QuestController.Instance!.ClaimQuest(questIndex);
        data.AddGold(q.coinReward);
        data.SaveData(true);
        Redraw();
    }

    public void OnClickRubyRefresh()
    {
        var data = DataController.Instance;
        var quests = QuestController.Instance;
        if (data is null || quests is null || Quest is null) return;
        // Too few rubies leads to the shop tab and leaves both the quest and the balance as they
        // were.
        if (data.Ruby < RefreshRubies)
        {
            if (openShop is null) Engine.Logging.Log.Warning("No shop to open for rubies");
            openShop?.Invoke(ShopRubyTab);
            return;
        }
        // Paid only when a replacement was found.
        if (!quests.RenewQuest(questIndex)) return;
        data.Ruby -= RefreshRubies;
        data.SaveData(true);
        UpdateElementDetail();
    }

    /// <summary>Shows a rewarded video whose reward replaces the quest.</summary>
    public void OnClickAdsRefresh() => AdsController.Instance?.ShowVideoReward(OnEarnReward, OnCloseAds, null);

    public void OnCloseAds()
    {
    }

    public void OnEarnReward()
    {
        if (replacing) return;
        replacing = true;
        StartRoutine(ReplaceAfterVideo());
    }

    IEnumerator ReplaceAfterVideo()
    {
        yield return Wait.Seconds(0.1f);
        replacing = false;
        QuestController.Instance?.RenewQuest(questIndex);
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        UpdateElementDetail();
    }

    void Redraw()
    {
        UpdateElementDetail();
        GetComponentInParent<QuestPanelController>()?.UpdatePanelDisplay();
    }
}
