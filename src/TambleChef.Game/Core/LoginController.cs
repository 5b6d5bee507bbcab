using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>
/// The "Login" scene shown at every launch: play as guest, sign in through the social network, or sign in
/// with Apple where the platform has it. Play loads the player's data, which leaves the scene; the first
/// Play on a device also makes the player a guest with the device id as user id. With an account kept from
/// an earlier run, Play reads its cloud copy first, as a sign-in does.
/// </summary>
public sealed class LoginController : Behaviour
{
    public const string LoginTypeKey = "LOGIN_TYPE";
    public const int GuestLoginType = 2;

    /// <summary>Template of the sign-in panel.</summary>
    public GameObject? loginPanel;

    /// <summary>The scene's Apple button, hidden where the platform has no Sign in with Apple.</summary>
    public GameObject? appleButton;

    /// <summary>The social sign-in button, and the line that stands in its place once the player is signed in.</summary>
    public GameObject? signInButton;
    public GameObject? signedInLine;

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
        var cloud = DatabaseController.Instance;
        if (Prefs.GetInt(LoginTypeKey, 0) == DatabaseController.SignedInLoginType && cloud is not null && cloud.auth?.CurrentUserId is null)
        {
            // The account kept from an earlier run is gone: the player goes on as a guest and may sign in again.
            Prefs.SetInt(LoginTypeKey, GuestLoginType);
        }

        if (cloud?.ResumeSignIn() == true)
        {
            return;
        }

        data?.LoadData();
        if (!Prefs.HasKey(LoginTypeKey))
        {
            Prefs.SetInt(LoginTypeKey, GuestLoginType);
            data?.SaveUserID(Device.UniqueId);
        }
    }

    public void OnBtnFacebookClick()
    {
        if (!Device.IsNetworkReachable)
        {
            OpenNoInternet();
            return;
        }

        if (loginPanel is not null)
        {
            var panel = Instantiate(loginPanel, overlayCanvas?.Transform);
            panel.SetActive(true);
        }
    }

    public void OnClickSignInWithApple()
    {
        if (!AppleSignInController.IsSupported) return;
        if (!Device.IsNetworkReachable)
        {
            OpenNoInternet();
            return;
        }

        DatabaseController.Instance?.LoginWithAppleID();
    }

    void OpenNoInternet()
    {
        if (noInternetPanel is null) return;
        var panel = Instantiate(noInternetPanel, overlayCanvas?.Transform);
        panel.SetActive(true);
    }

    protected override void Start()
    {
        isClicked = false;
        animator?.Play("LoginOn");
        ShowSignIn();
    }

    protected override void Update() => ShowSignIn();

    /// <summary>A signed-in player (a session kept from an earlier run, or one just made) is offered Play, not a second sign-in.</summary>
    void ShowSignIn()
    {
        var type = Prefs.GetInt(LoginTypeKey, 0);
        var signedIn = type == DatabaseController.SignedInLoginType && DatabaseController.Instance?.auth?.CurrentUserId is not null
            || type == AppleSignedInLoginType;
        signInButton?.SetActive(!signedIn);
        signedInLine?.SetActive(signedIn);
        appleButton?.SetActive(!signedIn && AppleSignInController.IsSupported);
    }

    /// <summary>"LOGIN_TYPE" of a player signed in with Apple.</summary>
    public const int AppleSignedInLoginType = 3;
}
