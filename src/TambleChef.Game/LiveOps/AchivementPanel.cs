using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>The achievement list; a panel of the stack, so the back key closes it before anything else.</summary>
public sealed class AchivementPanel : UIView
{
    public FrameAnimator? Anim;
    public ItemAchivement? pfEtemAchivement;
    public List<ItemAchivement> itemAchivements = new();
    public Transform? Conten;

    /// <summary>The list shows this many rows at a time, one row height apart from the top; the arrows page through it.</summary>
    public const int RowsShown = 4;
    public const float RowHeight = 190;
    public const float FirstRowY = 270;

    /// <summary>Index, in list order, of the top row shown.</summary>
    public int firstRow;

    /// <summary>Hides the side menu's achievement badge; the side menu connects it.</summary>
    public Action<bool>? hideAchivementNotification;

    Routine? closing;

    /// <summary>The panel's own title and cross.</summary>
    public GameObject? title;
    public GameObject? closeBtn;

    GameObject?[]? heading;

    /// <summary>One title and one cross in sight: those of the top pop-up, the one the back key closes too.</summary>
    public override IReadOnlyList<GameObject?> Heading => heading ??= [title, closeBtn];

    public override void OnShow()
    {
        bool opening = !GameObject.ActiveSelf || closing is not null;
        StopRoutine(closing);
        closing = null;
        GameObject.SetActive(true);
        if (opening) UIController.Instance?.PushUitoStack(this);
        Anim?.Play("Appear");
        var controller = AchivementController.Instance;
        if (controller is not null && pfEtemAchivement is not null)
        {
            // A new save holds no entries yet: every defined achievement gets one, so each has its row.
            controller.EnsureEntries();
            if (itemAchivements.Count == 0)
            {
                foreach (var definition in controller.Definitions.Achivement)
                {
                    if (!Enum.TryParse<AchivementID>(definition.id, out var id)) continue;
                    var row = Instantiate(pfEtemAchivement, Conten ?? Transform);
                    row.GameObject.Name = ((int)id).ToString(CultureInfo.InvariantCulture);
                    row.Transform.LocalScale = Vector3.One;
                    itemAchivements.Add(row);
                }
            }
            foreach (var row in itemAchivements) row.SetUpData();
            foreach (var row in itemAchivements) row.ReSortItemAchivement();
            firstRow = 0;
            LayOut();
        }
        hideAchivementNotification?.Invoke(false);
    }

    /// <summary>The rows in list order (claimable first, finished last): those in the window placed, the rest hidden.</summary>
    public void LayOut()
    {
        var rows = itemAchivements.Where(r => Exists(r)).OrderBy(r => r.Transform.GetSiblingIndex()).ToList();
        firstRow = Math.Clamp(firstRow, 0, Math.Max(0, rows.Count - RowsShown));
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i >= firstRow && i < firstRow + RowsShown;
            rows[i].GameObject.SetActive(shown);
            if (shown && rows[i].GetComponent<TambleChef.Engine.Widgets.UiRect>() is { } rect)
                rect.AnchoredPosition = new Vector2(0, FirstRowY - (i - firstRow) * RowHeight);
        }
    }

    // A claim moves its row in the list order: the window follows at once.
    protected override void Update()
    {
        if (itemAchivements.Count > 0) LayOut();
    }

    public void OnClickNextRows()
    {
        firstRow += RowsShown;
        LayOut();
    }

    public void OnClickPreviousRows()
    {
        firstRow -= RowsShown;
        LayOut();
    }

    public override void OnHide()
    {
        if (closing is not null || !GameObject.ActiveSelf) return;
        UIController.Instance?.PopUiOutStack(this);
        closing = StartRoutine(Close());
    }

    IEnumerator Close()
    {
        Anim?.Play("Disappear");
        yield return Wait.Seconds(0.2f);
        closing = null;
        GameObject.SetActive(false);
    }
}
