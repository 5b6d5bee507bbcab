using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The feedback panel the rate pop-up opens for fewer than five stars: a mail to support or a close.</summary>
public sealed class FeedbackController : UIView
{
    public const string SUBJECT = SupportMail.FeedbackSubject;
    public const string BODY = SupportMail.Body;

    /// <summary>The support address, a setting without a default.</summary>
    public string EMAIL_ADDRESS = "";

    public AudioClip? popUpClip;
    public FrameAnimator? animator;

    bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        AudioController.Instance?.PlaySfx(popUpClip);
        animator?.Play("Appear");
    }

    public void OnClickSendEmail()
    {
        SupportMail.Open(EMAIL_ADDRESS, SupportMail.FeedbackLink(EMAIL_ADDRESS));
        GameObject.SetActive(false);
        UIController.Instance?.PopUiOutStack(this);
    }

    public override void OnHide()
    {
        animator?.Play("Disappear");
        GameObject.SetActive(false);
        UIController.Instance?.PopUiOutStack(this);
    }

    public FeedbackController Spawn(Transform parent) => Instantiate(this, parent);
}
