using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Core;

/// <summary>
/// The sign-in panel in its forms: the Login scene's sign-in panel, the settings' save-progress panel,
/// the main menu's sign-in prompt and the one-time login reward. Every way out goes through the same close.
/// Where sign-in takes an e-mail and a password, its form replaces the social button.
/// </summary>
public sealed class LoginPanelController : UIView
{
    public const float CloseDelay = 0.2f;
    public const int LoginRewardRubies = 50;
    public const int LoginRewardMinutes = 30;
    public static readonly Vector2 SocialButtonPosition = new(0, -225);

    public GameObject? signinFacebookBtn;
    public GameObject? signinAppleIdBtn;

    /// <summary>The e-mail sign-in form (fields, its buttons and its message), shown instead of the social button where the identity service takes e-mail and password.</summary>
    public GameObject? emailForm;

    /// <summary>What the panel asks a player who may sign in, and the line a signed-in player reads instead.</summary>
    public GameObject? question;
    public GameObject? signedInLine;

    /// <summary>The words of the signed-in line: the progress kept in the cloud, or its cloud copy held back.</summary>
    public Text? signedInWords;

    /// <summary>What the signed-in line says while the cloud copy goes up, and while the save is too large to go.</summary>
    public string signedInText = "", tooLargeText = "";

    /// <summary>The sign-in form's frame and close button: a signed-in player gets the smaller frame of the signed-in line instead.</summary>
    public GameObject?[] signInParts = [];
    public InputField? emailField;
    public InputField? passwordField;

    /// <summary>Says why the last e-mail sign-in was turned down.</summary>
    public Text? emailMessage;
    public FrameAnimator? animator;
    public bool isAndroidOS;
    public bool isClaimed;

    bool closing;
    bool emailSignInRunning;

    public bool IsClosing => closing;

    /// <summary>
    /// Whether the main menu offers the login reward: a player who is not a guest, has not claimed it,
    /// and has a star on level 2 of restaurant 1.
    /// </summary>
    public static bool IsLoginRewardDue()
    {
        var save = DataController.Instance?.gameData;
        return save is not null
            && Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0) != DatabaseController.GuestLoginType
            && save.hasClaimLoginReward == 0
            && save.GetLevelState(1, 2) >= 1;
    }

    protected override void Start()
    {
        UIController.Instance?.PushUitoStack(this);
        animator?.Play("Appear");

        // The Apple button belongs to the platforms that offer it; this panel's forms never show it.
        isAndroidOS = true;
        if (signinFacebookBtn is not null && signinFacebookBtn.GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = SocialButtonPosition;

        int loginType = Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0);
        // A signed-in player whose cloud copy is paused signs in again here.
        bool mayLogIn = (loginType != 1 && loginType != 3) || DatabaseController.Instance?.IsCloudPaused == true;
        bool byEmail = DatabaseController.Instance?.OffersEmailSignIn == true;
        signinFacebookBtn?.SetActive(mayLogIn && !byEmail);
        signinAppleIdBtn?.SetActive(loginType != 3 && !isAndroidOS);
        emailForm?.SetActive(mayLogIn && byEmail);
        if (signedInLine is not null)
        {
            question?.SetActive(mayLogIn);
            signedInLine.SetActive(!mayLogIn);
            // Kept in the cloud only while it can go there.
            if (signedInWords is not null && signedInText.Length > 0)
                LocalizedText.Label(signedInWords, DatabaseController.Instance?.IsSaveTooLargeForCloud == true ? tooLargeText : signedInText);
            foreach (var part in signInParts) part?.SetActive(mayLogIn);
        }
        if (emailMessage is not null) emailMessage.Value = "";
    }

    public void OnClickEmailSignIn() => SignInWithEmail(createAccount: false);

    public void OnClickEmailSignUp() => SignInWithEmail(createAccount: true);

    public void OnSubmitPassword(string password) => SignInWithEmail(createAccount: false);

    // The form stays open until the service accepts, so a mistyped password can be typed again.
    void SignInWithEmail(bool createAccount)
    {
        if (closing || emailSignInRunning || DatabaseController.Instance is not { } cloud) return;
        var email = emailField?.Text.Trim() ?? "";
        var password = passwordField?.Text ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            Say(null);
            return;
        }

        emailSignInRunning = true;
        if (emailMessage is not null) LocalizedText.Bind(emailMessage, () => "");
        bool started = cloud.LoginWithEmail(email, password, createAccount,
            signedIn: () =>
            {
                emailSignInRunning = false;
                if (passwordField is not null) passwordField.Text = "";
                Close();
            },
            refused: reason =>
            {
                emailSignInRunning = false;
                // A refused password is typed again from the start.
                if (reason == AuthFailure.WrongCredentials && passwordField is not null) passwordField.Text = "";
                Say(reason);
            });
        if (!started) emailSignInRunning = false;
    }

    void Say(AuthFailure? reason)
    {
        if (emailMessage is null || !GameObject.IsAlive) return;
        LocalizedText.Label(emailMessage, RefusalText(reason));
    }

    /// <summary>What the form says when a sign-in is turned down; null: the e-mail or the password was left empty.</summary>
    public static string RefusalText(AuthFailure? reason) => reason switch
    {
        null => "Enter your e-mail and password.",
        AuthFailure.WrongCredentials => "Wrong e-mail or password.",
        AuthFailure.EmailTaken => "An account with this e-mail already exists.",
        AuthFailure.WeakPassword => "The password needs at least 6 characters.",
        AuthFailure.InvalidEmail => "That e-mail address is not valid.",
        AuthFailure.TooManyAttempts => "Too many attempts. Try again later.",
        AuthFailure.Unavailable => "The sign-in service did not answer. Try again later.",
        _ => "The sign-in was refused.",
    };

    public void OnClickLogIn()
    {
        if (closing) return;
        DatabaseController.Instance?.LoginWithFaceBook();
        Close();
    }

    public void OnClickLogOut()
    {
        if (closing) return;
        DatabaseController.Instance?.LogOutFacebook();
        Close();
    }

    public void OnClickSignInWithAppleId()
    {
        if (closing) return;
        DatabaseController.Instance?.LoginWithAppleID();
        Close();
    }

    /// <summary>The login reward: 50 rubies and 30 minutes of unlimited energy, once.</summary>
    public void OnClickClaim()
    {
        if (isClaimed) return;
        isClaimed = true;
        var data = DataController.Instance;
        // Taken on another phone of the account, and that copy met this one while the pop-up was up: paid there.
        var noted = data?.gameData?.OnceRewardNoted(OnceReward.Login);
        int rubies = Math.Max(0, LoginRewardRubies - (noted?.ruby ?? 0));
        int minutes = Math.Max(0, LoginRewardMinutes - (noted?.unlimitedSeconds ?? 0) / 60);
        if (data?.gameData is { } save)
        {
            save.hasClaimLoginReward = 1;
            data.Ruby += rubies;
            if (minutes > 0) data.AddUnlimitedEnergy(minutes);
            data.NoteOnceReward(OnceReward.Login, ruby: LoginRewardRubies, unlimitedMinutes: LoginRewardMinutes);
            // In the save before the rubies fly, so a kill while they do drops nothing.
            data.SaveDataNow(true);
        }

        if (rubies > 0) FindObjectOfType<MainMenuController>()?.IncreaseGem(new Vector3(0, 0, -1), rubies);
        if (minutes > 0) FindObjectOfType<EnergyController>()?.PlayUnlimitedEnergyEffect();
        Close();
        if (rubies > 0) APIController.Instance?.LogEventEarnRuby(rubies, "reward");
    }

    public override void OnHide() => Close();

    void Close()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        // Real time: the social network's screens stop game time while they cover the game.
        Delay.Call(CloseDelay, () => Destroy(GameObject), realTime: true, owner: this);
    }
}
