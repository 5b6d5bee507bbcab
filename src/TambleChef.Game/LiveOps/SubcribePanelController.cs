using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>The subscription panel: links to the subscription page and the privacy policy.</summary>
public sealed class SubcribePanelController : UIView
{
    public const string SubscribePath = "/subscribe/v23adozudadireriv.html";
    public const string PolicyPath = "/privacy-policy";
    public const float DestroyDelay = 0.4f;

    /// <summary>Scheme and host of the storage that serves the subscription page.</summary>
    public string subscribeHost = "";

    /// <summary>Scheme and host of the maker's site.</summary>
    public string policyHost = "";

    public Button? openLinkBtn;
    public FrameAnimator? animator;

    bool closing;

    public string subUrl => subscribeHost.TrimEnd('/') + SubscribePath;

    public string policyUrl => policyHost.TrimEnd('/') + PolicyPath;

    protected override void Start()
    {
        animator?.Play("Appear");
        FindObjectOfType<MainMenuController>()?.setIndexTab(5);
        UIController.Instance?.PushUitoStack(this);
    }

    public void OnClickConfirm(int state)
    {
        if (openLinkBtn is not null) openLinkBtn.Interactable = state == 1;
    }

    /// <summary>The consent control's report as a switch: on is 1.</summary>
    public void OnConsentChanged(bool on) => OnClickConfirm(on ? 1 : 0);

    public void OnClickSubcribeLink() => Open(subscribeHost, subUrl);

    public void OnClickPolicy() => Open(policyHost, policyUrl);

    // Without its host setting a link would be a bare path: nothing is opened.
    static void Open(string host, string url)
    {
        if (string.IsNullOrWhiteSpace(host)) Engine.Logging.Log.Warning("No host set for " + url);
        else Device.OpenUrl(url);
    }

    public override void OnHide()
    {
        if (closing) return;
        closing = true;
        animator?.Play("Disappear");
        UIController.Instance?.PopUiOutStack(this);
        Destroy(GameObject, DestroyDelay);
    }
}
