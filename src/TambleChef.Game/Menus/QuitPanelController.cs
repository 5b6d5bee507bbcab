using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Engine;

namespace TambleChef.Game.Menus;

/// <summary>The quit confirmation the back key opens on an empty main menu.</summary>
public sealed class QuitPanelController : UIView
{
    public const float CloseDelay = 0.2f;

    public FrameAnimator? anim;
    public GameObject? backdround;

    public override void OnShow()
    {
        UIController.Instance?.PushUitoStack(this);
        backdround?.SetActive(true);
        anim?.Play("Appear");
    }

    public override void OnShow(Transform parent) => OnShow();

    public override void OnHide()
    {
        UIController.Instance?.PopUiOutStack(this);
        anim?.Play("Disappear");
        // Real time: the quit pop-up may sit over a stopped game clock.
        Delay.Call(CloseDelay, () =>
        {
            Time.Scale = 1f;
            backdround?.SetActive(false);
        }, realTime: true, owner: this);
    }

    public void OnClickQuit()
    {
        Time.Scale = 1f;
        Device.Quit();
    }
}
