using System.Collections;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The upgrade suggestion before a launch: Upgrade switches the pop-up to the affordable tab, Continue plays, and
/// the back key only dismisses it, leaving the level map as it was.
/// </summary>
public sealed class UpgradeHelperController : UIView
{
    public FrameAnimator? animator;

    bool closing;

    protected override void Awake()
    {
        animator?.Play("Appear");
        UIController.Instance?.PushUitoStack(this);
    }

    public override void OnHide() => Close();

    public void OnClickUpgrade()
    {
        var detail = FindObjectOfType<DetailPanelController>();
        if (FindObjectOfType<LevelSelectHelper>()?.CanUpgradeMachine() == true) detail?.OnClickMachineUpgrade();
        else detail?.OnClickIngredientUpgrade();
        Close();
    }

    public void OnClickContinue()
    {
        Close();
        FindObjectOfType<LevelSelectorController>()?.OnClickPlay();
    }

    void Close()
    {
        if (closing) return;
        closing = true;
        // Off the stack at once, so the back key's next press reaches the restaurant pop-up beneath.
        UIController.Instance?.PopUiOutStack(this);
        StartRoutine(Closing());
    }

    IEnumerator Closing()
    {
        animator?.Play("Disappear");
        yield return Wait.Seconds(0.2f);
        GameObject.SetActive(false);
        // The routine stops with its inactive object, so the removal is timed instead.
        Destroy(GameObject, 0.15f);
    }
}
