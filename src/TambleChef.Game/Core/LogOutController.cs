/*
 * Signs the player out or just dismisses the pop-up; both ways end in one close that runs once.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>The sign-out confirmation of the settings panel; not on the panel stack.</summary>
public sealed class LogOutController : Behaviour
{
    public const float CloseDelay = 0.2f;

    public FrameAnimator? animator;

    bool closing;

    protected override void Start() => animator?.Play("Appear");

    public void OnClickLogOut()
    {
        // Close checks this too, but only after the sign-out call would have run again.
        if (closing) return;
        DatabaseController.Instance?.LogOutFacebook();
        Close();
    }

    public void OnClickClose() => Close();

    void Close()
    {
        if (closing) return;
        closing = true;
        animator?.Play("Disappear");
        // Unscaled time, so stopped game time cannot keep the panel up.
        Delay.Call(CloseDelay, () => Destroy(GameObject), realTime: true, owner: this);
    }
}
