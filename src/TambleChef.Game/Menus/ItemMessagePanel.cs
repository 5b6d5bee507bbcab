using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The one-line pop-up that tells why a booster, appliance or ingredient is still locked. One per scene.</summary>
public sealed class ItemMessagePanel : UIView
{
    public GameObject? messagePanel;
    public Text? messageText;
    public FrameAnimator? animator;
    public AudioClip? popUpClip;

    /// <summary>The message's own title and cross.</summary>
    public GameObject? title;
    public GameObject? closeBtn;

    GameObject?[]? heading;

    /// <summary>One title and one cross in sight: those of the top pop-up, the one the back key closes too.</summary>
    public override IReadOnlyList<GameObject?> Heading => heading ??= [title, closeBtn];

    bool showing;
    DelayHandle? hiding;

    public void Show(string message)
    {
        hiding?.Cancel();
        hiding = null;
        if (!showing) UIController.Instance?.PushUitoStack(this);
        showing = true;
        AudioController.Instance?.PlaySfx(popUpClip);
        // Drawn above whatever pop-up asked for it (the shop, the restaurant pop-up).
        Transform.SetAsLastSibling();
        messagePanel?.SetActive(true);
        if (messageText is not null) messageText.Value = message;
        animator?.Play("Appear");
    }

    public override void OnHide()
    {
        if (!showing) return;
        showing = false;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        hiding = Delay.Call(0.25f, () => messagePanel?.SetActive(false), realTime: true, owner: this);
    }
}
