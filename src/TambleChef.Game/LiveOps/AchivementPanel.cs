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

    /// <summary>Hides the side menu's achievement badge; the side menu connects it.</summary>
    public Action<bool>? hideAchivementNotification;

    Routine? closing;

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
        }
        hideAchivementNotification?.Invoke(false);
    }

    public override void OnHide()
    {
        if (closing is not null || !GameObject.ActiveSelf) return;
        UIController.Instance?.PopUiOutStack();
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
