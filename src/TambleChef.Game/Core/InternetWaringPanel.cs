using TambleChef.Engine.Animation;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>The no-internet pop-up, copied from a template by screens that need the network.</summary>
public sealed class InternetWaringPanel : UIView
{
    public const float CloseDelay = 0.2f;

    public FrameAnimator? animator;

    private bool closing;

    public void OnClickClose()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");

        // Real time, so a stopped game clock cannot leave the panel up.
        Delay.Call(CloseDelay, () => Destroy(GameObject), realTime: true, owner: this);
    }

    public override void OnHide() => OnClickClose();

    protected override void Start()
    {
        UIController.Instance?.PushUitoStack(this);
        animator?.Play("Appear");
    }
}
