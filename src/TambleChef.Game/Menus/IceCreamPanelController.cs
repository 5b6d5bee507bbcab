/*
 * Opens and closes a pop-up around its animations: OnShow activates it at once, while OnHide
 * leaves the stack but deactivates it only 0.2 s later, so the closing animation stays in sight.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>One of the ice-cream truck's two pop-ups: the claim and the upgrade.</summary>
public sealed class IceCreamPanelController : UIView
{
    public FrameAnimator? animator;

    DelayHandle? hiding;

    public override void OnShow()
    {
        // A close still pending would switch the reopened panel off.
        hiding?.Cancel();
        GameObject.SetActive(true);
        animator?.Play("Appear");
    }

    public override void OnHide()
    {
        if (!GameObject.ActiveSelf || hiding is { IsPending: true }) return;
        animator?.Play("Disappear");
        UIController.Instance?.PopUiOutStack(this);
        hiding = Delay.Call(0.2f, () => GameObject.SetActive(false), owner: this);
    }
}
