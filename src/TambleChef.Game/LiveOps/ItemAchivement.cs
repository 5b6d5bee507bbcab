/*
 * Draws one achievement row from the shared AchivementController and pays out its tiers one at a
 * time. The row holds no progress of its own: each method resolves the achievement from the game
 * object's name, then reads the entry's current value and idDone, the number of tiers already
 * claimed. Nothing here refreshes by itself, so SetUpData has to be called after the row is named
 * and again whenever progress changes. A claim pays, saves, redraws and then moves the row among
 * its siblings.
 */
using System.Globalization;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>One achievement row: medal, three stars, progress and the claim of the next tier's rubies.</summary>
public sealed class ItemAchivement : Behaviour
{
    public Image? imgMedal;
    /// <summary>
    /// Indexed by claimed tiers, so slot 0 is the medal before any claim.
    /// </summary>
    public Sprite?[] sprMedals = new Sprite?[4];
    public Image?[] imgStars = new Image?[3];
    public Sprite? sprStarBackGround;
    public Sprite? sprStarEnable;
    public Text? txtName;
    public Text? txtDes;
    public Text? txtRuby;
    public Text? txtComplete;
    public GameObject? BtnClaim;
    public GameObject? BtnClaimDisable;
    public Image? progressBar;
    public Transform? imgRuby;
    public GameObject? Reward;

    /// <summary>The achievement of this row: the number in the row's name.</summary>
    public AchivementID? Id =>
        int.TryParse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && Enum.IsDefined((AchivementID)value)
            ? (AchivementID)value
            : null;

    /// <summary>
    /// Leaves the widgets as they were when the controller, a valid id or the definition is
    /// missing.
    /// </summary>
    public void SetUpData()
    {
        var controller = AchivementController.Instance;
        if (controller is null || Id is not { } id || controller.GetAchivementDataDefault(id) is not { } definition) return;
        var entry = controller.GetAchivementData(id);
        int d = Math.Clamp(entry.idDone, 0, AchivementController.Tiers);
        // With every tier claimed there is no next one, so the row keeps showing the last tier's
        // target and reward instead of indexing past the arrays.
        int t = Math.Min(d, AchivementController.Tiers - 1);
        int target = definition.Target[t];
        string name = id.ToString();

        if (txtName is not null) LocalizedText.Bind(txtName, () => Localised("achi_Name_" + name, definition.AchivementName), "achi_Name_" + name);
        if (txtRuby is not null) txtRuby.Value = definition.Reward[t].ToString(CultureInfo.InvariantCulture);
        if (imgMedal is not null && d < sprMedals.Length) imgMedal.Sprite = sprMedals[d];
        // With two tiers claimed, stars 0 and 1 are lit and star 2 keeps the background sprite.
        for (int k = 0; k < imgStars.Length; k++)
            if (imgStars[k] is { } star) star.Sprite = k < d ? sprStarEnable : sprStarBackGround;
        Reward?.SetActive(d < AchivementController.Tiers);
        BtnClaim?.SetActive(d < AchivementController.Tiers && entry.CurrentValue >= target);
        BtnClaimDisable?.SetActive(entry.CurrentValue < target);

        bool complete = d > 2 || entry.CurrentValue >= target;
        if (txtComplete is not null)
        {
            string counted = entry.CurrentValue.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
            // The lambda captures the flag and count worked out in this call, so new progress
            // shows only after another SetUpData.
            LocalizedText.Bind(txtComplete, () => complete ? Localised("achi_complete", "Completed") : counted);
        }
        // The cast keeps the fraction: 3 of 10 fills 0.3, where integer division would give 0. A
        // target of zero or less fills the bar without dividing.
        if (progressBar is not null) progressBar.FillAmount = complete || target <= 0 ? 1f : (float)entry.CurrentValue / target;
        if (txtDes is not null)
            LocalizedText.Bind(txtDes, () => Localised("achi_Des_" + name, definition.AchivementDes)
                .Replace("{0}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "achi_Des_" + name);
    }

    public void OnBtnClaimClick()
    {
        var controller = AchivementController.Instance;
        var data = DataController.Instance;
        if (controller is null || data is null || Id is not { } id || controller.GetAchivementDataDefault(id) is not { } definition) return;
        var entry = controller.GetAchivementData(id);
        int d = entry.idDone;
        // One payout per tier: a tap on a stale button pays nothing.
        if (d < 0 || d >= AchivementController.Tiers || entry.CurrentValue < definition.Target[d]) return;
        // idDone doubles as the index of the tier being paid: at 1 this pays Reward[1], notes tier
        // 2 and leaves idDone at 2.
        int rubies = definition.Reward[d];
        data.AddRuby(rubies);
        data.NoteOnceReward(OnceReward.Achievement(entry.id, d + 1), ruby: rubies);
        entry.idDone += 1;
        // The tier and its rubies in the save before they fly.
        data.SaveDataNow(true);
        // The rubies are already added and saved, so a scene without the main menu skips only this
        // call.
        FindObjectOfType<MainMenuController>()?.IncreaseGem((imgRuby ?? Transform).Position, rubies);
        SetUpData();
        ReSortItemAchivement();
    }

    /// <summary>Finished rows go last, rows ready to claim go first.</summary>
    public void ReSortItemAchivement()
    {
        var controller = AchivementController.Instance;
        if (controller is null || Id is not { } id || controller.GetAchivementDataDefault(id) is not { } definition) return;
        var entry = controller.GetAchivementData(id);
        // Moves this row alone; one still in progress keeps its place. A negative idDone is read
        // as tier 0.
        if (entry.idDone >= AchivementController.Tiers) Transform.SetAsLastSibling();
        else if (entry.CurrentValue >= definition.Target[Math.Max(0, entry.idDone)]) Transform.SetAsFirstSibling();
    }

    // The definitions carry an English name and description for keys without a text.
    static string Localised(string key, string fallback)
    {
        string text = GamePorts.Text(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
