using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>
/// The "Login" scene shown at every launch. Play loads the player's data, which leaves the scene; the first
/// Play on a device also makes the player a guest with the device id as user id.
/// </summary>
public sealed class LoginController : Behaviour
{
    public const string LoginTypeKey = "LOGIN_TYPE";
    public const int GuestLoginType = 2;

    /// <summary>Template of the sign-in panel; its buttons come with the cloud save.</summary>
    public GameObject? loginPanel;

    public GameObject? noInternetPanel;
    public Canvas? overlayCanvas;
    public FrameAnimator? animator;
    public bool isClicked;

    public void OnBtnPlayClick()
    {
        if (isClicked)
        {
            return;
        }

        isClicked = true;
        var data = DataController.Instance;
        data?.LoadData();
        if (!Prefs.HasKey(LoginTypeKey))
        {
            Prefs.SetInt(LoginTypeKey, GuestLoginType);
            data?.SaveUserID(Device.UniqueId);
        }
    }

    protected override void Start()
    {
        isClicked = false;
        animator?.Play("LoginOn");
    }
}
