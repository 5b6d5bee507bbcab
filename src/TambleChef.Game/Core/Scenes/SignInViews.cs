using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core.Scenes;

/// <summary>Templates of the sign-in screens: the sign-in panel (with its e-mail form), the no-internet pop-up, the waiting overlay and the conflict panel.</summary>
public static class SignInViews
{
    public const string LogInButtonName = "BtnSignInFacebook";
    public const string AppleButtonName = "BtnSignInApple";
    public const string LogOutButtonName = "BtnLogOut";
    public const string ClaimButtonName = "BtnClaim";
    public const string CloseButtonName = "BtnClose";
    public const string ContinueButtonName = "BtnContinue";
    public const string LocalToggleName = "ToggleLocal";
    public const string EmailFormName = "EmailForm";
    public const string EmailFieldName = "InputEmail";
    public const string PasswordFieldName = "InputPassword";
    public const string EmailSignInButtonName = "BtnEmailSignIn";
    public const string EmailSignUpButtonName = "BtnEmailSignUp";
    public const string EmailMessageName = "EmailMessage";
    public const string CloudToggleName = "ToggleCloud";
    public const string FrameName = "Frame";
    public const string CloudPausedPanelName = "CloudPausedPanel";
    public const string CloudPausedText = "Cloud save paused: your sign-in could not be renewed. Sign in again to keep your progress safe.";

    /// <summary>
    /// The Login scene's form of the sign-in panel: what it is for at the top, the e-mail form in the middle, the
    /// social button and, below it, the Apple button; all inside the frame, the close button on its corner.
    /// </summary>
    public static GameObject LoginPanelTemplate() => LoginPanelTemplate("LoginPanel", "Log in to keep your progress safe on every device");

    /// <summary>
    /// The sign-in panel as the cloud copy's pause says itself, on the main menu: why it is paused at the top and the
    /// form to sign in again; on a canvas of its own, above the menu's pop-ups and below the waiting overlay.
    /// </summary>
    public static GameObject CloudPausedTemplate()
    {
        var template = LoginPanelTemplate(CloudPausedPanelName, CloudPausedText);
        template.AddComponent<Canvas>().SortOrder = 850;
        return template;
    }

    static GameObject LoginPanelTemplate(string name, string question)
    {
        var template = GameObject.CreateTemplate(name);
        var panel = template.AddComponent<LoginPanelController>();
        panel.animator = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        var frame = new Vector2(900, 1000);
        PopUpFrame(template, frame, "popup_login");
        var formFrame = template.Transform.Find(FrameName)!.GameObject;
        // Between the e-mail form and the frame's top, left of the close button: room for the cloud pause's
        // long reason to break over five lines at the page's floor in every language.
        panel.question = Question(template.Transform, question, new Vector2(0, 370), new Vector2(680, 250));
        // What a signed-in player reads in its place, in a frame of its own size: there is nothing to sign in to,
        // the progress is already kept.
        panel.signedInLine = SignedInPanel(panel);
        panel.signinFacebookBtn = ButtonObject(LogInButtonName, template.Transform, LoginPanelController.SocialButtonPosition, "btn_facebook", "Log in",
            panel.OnClickLogIn);
        panel.signinAppleIdBtn = ButtonObject(AppleButtonName, template.Transform, new Vector2(0, -375), "btn_apple", "Sign in with Apple",
            panel.OnClickSignInWithAppleId);
        var close = CloseButton(template.Transform, CloseCorner(frame), panel.OnHide);
        panel.signInParts = [formFrame, close];
        EmailForm(panel, template.Transform);
        return template;
    }

    public const string SignedInPanelName = "SignedInPanel";

    static GameObject SignedInPanel(LoginPanelController panel)
    {
        var frame = new Vector2(800, 460);
        var group = new GameObject(SignedInPanelName, panel.Transform);
        group.AddComponent<UiRect>().Size = frame;
        var body = new GameObject("SignedInFrame", group.Transform);
        body.AddComponent<UiRect>().Size = frame;
        body.AddComponent<Image>().Sprite = new Sprite("popup_login", frame);
        LocalizedText.Label(Label("Title", group.Transform, new Vector2(0, 160), new Vector2(560, 70)), "Save progress");
        panel.signedInWords = Question(group.Transform, SignedInText, new Vector2(0, 15), new Vector2(720, 200)).GetComponent<Text>();
        panel.signedInText = SignedInText;
        panel.tooLargeText = CloudTooLargeText;
        ButtonObject(OkButtonName, group.Transform, new Vector2(0, -150), "btn_green", "OK", panel.OnHide, new Vector2(300, 110));
        CloseButton(group.Transform, CloseCorner(frame), panel.OnHide);
        group.SetActive(false);
        return group;
    }

    public const string OkButtonName = "BtnOk";

    /// <summary>E-mail and password fields, sign-in and new-account buttons and the line that says what went wrong, clear of the social button and of the Login screen's Play.</summary>
    static void EmailForm(LoginPanelController panel, Transform parent)
    {
        var form = new GameObject(EmailFormName, parent);
        panel.emailForm = form;
        form.AddComponent<UiRect>().Size = new Vector2(900, 450);
        LocalizedText.Label(Label("EmailLabel", form.Transform, new Vector2(0, 216), new Vector2(360, 42)), "E-mail");
        panel.emailField = Field(EmailFieldName, form.Transform, new Vector2(0, 160), "E-mail");
        LocalizedText.Label(Label("PasswordLabel", form.Transform, new Vector2(0, 100), new Vector2(360, 42)), "Password");
        panel.passwordField = Field(PasswordFieldName, form.Transform, new Vector2(0, 40), "Password");
        panel.passwordField.Password = true;
        // Enter in the password field signs in, as the button does.
        panel.passwordField.OnSubmit.AddListener(panel.OnSubmitPassword);
        panel.emailMessage = Label(EmailMessageName, form.Transform, new Vector2(0, -18), new Vector2(860, 46));
        FormButton(EmailSignInButtonName, form.Transform, new Vector2(-215, -85), "btn_green", "Sign in", panel.OnClickEmailSignIn);
        FormButton(EmailSignUpButtonName, form.Transform, new Vector2(215, -85), "btn_blue", "Create account", panel.OnClickEmailSignUp);
        form.SetActive(false);
    }

    static InputField Field(string name, Transform parent, Vector2 position, string placeholder)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = new Vector2(640, 70);
        var field = go.AddComponent<InputField>();
        field.Placeholder = Texts.Get(UiText.KeyFor(placeholder), placeholder);
        field.CharacterLimit = 128;
        return field;
    }

    static void FormButton(string name, Transform parent, Vector2 position, string sprite, string text, Action clicked)
    {
        var go = ButtonObject(name, parent, position, sprite, text, clicked);
        var size = new Vector2(400, 80);
        go.GetComponent<UiRect>()!.Size = size;
        go.Transform.Find("Label")!.GameObject.GetComponent<UiRect>()!.Size = Menus.Scenes.MenuKit.LabelBox(size);
    }

    /// <summary>The settings' sign-out confirmation.</summary>
    public static GameObject LogOutTemplate()
    {
        var template = GameObject.CreateTemplate("LogOutPanel");
        var panel = template.AddComponent<LogOutController>();
        panel.animator = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        var frame = new Vector2(800, 500);
        PopUpFrame(template, frame, "popup_logout");
        Question(template.Transform, "Do you want to log out?");
        ButtonObject(LogOutButtonName, template.Transform, new Vector2(0, -150), "btn_logout", "Log out", panel.OnClickLogOut);
        CloseButton(template.Transform, CloseCorner(frame), panel.OnClickClose);
        return template;
    }

    /// <summary>The main menu's login-reward form: a claim button and a close button.</summary>
    public static GameObject LoginRewardTemplate()
    {
        var template = GameObject.CreateTemplate("LoginRewardPanel");
        var panel = template.AddComponent<LoginPanelController>();
        panel.animator = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        var frame = new Vector2(900, 700);
        PopUpFrame(template, frame, "popup_login_reward");
        // The title beside the close button, the words under it, and both grants side by side above Claim.
        LocalizedText.Label(Label("Title", template.Transform, new Vector2(0, 265), new Vector2(600, 70)), "Sign-in reward");
        Question(template.Transform, "Thanks for logging in! Here is your reward.", new Vector2(0, 170), new Vector2(680, 100));
        Picture("Reward", template.Transform, new Vector2(-170, 30), new Vector2(130, 130), "icon_ruby");
        Label("Amount", template.Transform, new Vector2(-170, -70), new Vector2(220, 60)).Value =
            "x" + LoginPanelController.LoginRewardRubies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Picture("EnergyReward", template.Transform, new Vector2(170, 30), new Vector2(130, 130), "icon_energy_unlimited");
        LocalizedText.Bind(Label("EnergyAmount", template.Transform, new Vector2(170, -70), new Vector2(260, 60)),
            () => TimeWords.Minutes(LoginPanelController.LoginRewardMinutes));
        LocalizedText.SetWithFallback(Label("EnergyName", template.Transform, new Vector2(170, -122), new Vector2(400, 44)),
            "reward_name_100600", "Unlimited energy");
        ButtonObject(ClaimButtonName, template.Transform, new Vector2(0, -225), "btn_claim", "Claim", panel.OnClickClaim);
        CloseButton(template.Transform, CloseCorner(frame), panel.OnHide);
        return template;
    }

    public static GameObject NoInternetTemplate()
    {
        var template = GameObject.CreateTemplate("NoInternetPanel");
        var panel = template.AddComponent<InternetWaringPanel>();
        panel.animator = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        PopUpFrame(template, new Vector2(800, 500), "popup_no_internet");
        Question(template.Transform, "No internet connection. Please try again later.");
        ButtonObject(CloseButtonName, template.Transform, new Vector2(0, -150), "btn_ok", "OK", panel.OnClickClose);
        return template;
    }

    /// <summary>A full-screen layer above everything that swallows taps while a sign-in runs.</summary>
    public static GameObject LoadingOverlayTemplate()
    {
        var template = GameObject.CreateTemplate("SignInLoadingOverlay");
        template.AddComponent<Canvas>().SortOrder = 900;
        var cover = Background(template, Canvas.ReferenceSize, "overlay_dim");
        cover.BlocksTaps = true;
        var label = new GameObject("Label", template.Transform);
        label.AddComponent<UiRect>().Size = new Vector2(600, 100);
        LocalizedText.Label(label.AddComponent<Text>(), "Loading...");
        return template;
    }

    public static AccountAlert AccountAlertTemplate()
    {
        var template = GameObject.CreateTemplate("AccountAlert");
        template.AddComponent<Canvas>().SortOrder = 950;
        var alert = template.AddComponent<AccountAlert>();
        alert.animator = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        var frame = new Vector2(1100, 800);
        PopUpFrame(template, frame, "popup_account_alert");
        alert.localGold = Label("LocalGold", template.Transform, new Vector2(-250, 50));
        alert.localRuby = Label("LocalRuby", template.Transform, new Vector2(-250, -30));
        alert.remoteGold = Label("RemoteGold", template.Transform, new Vector2(250, 50));
        alert.remoteRuby = Label("RemoteRuby", template.Transform, new Vector2(250, -30));
        LocalizedText.Label(Label("LocalTitle", template.Transform, new Vector2(-250, 150)), "Device Progress");
        alert.remoteTitle = Label("RemoteTitle", template.Transform, new Vector2(250, 150));
        LocalizedText.Label(alert.remoteTitle, "Cloud Progress");

        var local = ToggleObject(LocalToggleName, template.Transform, new Vector2(-250, -150), alert.OnClickToggle);
        var cloud = ToggleObject(CloudToggleName, template.Transform, new Vector2(250, -150), alert.OnClickToggle);
        alert.toogles = [local, cloud];

        var next = ButtonObject(ContinueButtonName, template.Transform, new Vector2(0, -300), "btn_continue", "Continue", alert.OnClickContinue);
        next.AddComponent<FrameAnimator>().WithStates("Idle");
        alert.continueBtn = next.GetComponent<Button>();
        CloseButton(template.Transform, CloseCorner(frame), alert.OnClickClose);
        return alert;
    }

    /// <summary>
    /// A pop-up's dimmed full-screen backdrop on its root, which swallows taps so nothing underneath is reached,
    /// and its frame as the first child; the rest is laid out from the frame's centre.
    /// </summary>
    static void PopUpFrame(GameObject owner, Vector2 frameSize, string sprite)
    {
        Background(owner, Canvas.ReferenceSize, "popup_dim").BlocksTaps = true;
        var frame = new GameObject(FrameName, owner.Transform);
        frame.AddComponent<UiRect>().Size = frameSize;
        frame.AddComponent<Image>().Sprite = new Sprite(sprite, frameSize);
    }

    static void Picture(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
    }

    static UiRect Background(GameObject owner, Vector2 size, string sprite)
    {
        var rect = owner.AddComponent<UiRect>();
        rect.Size = size;
        owner.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        return rect;
    }

    /// <summary>The close button's place: on the frame's top right corner, inside it.</summary>
    static Vector2 CloseCorner(Vector2 frame) => frame / 2 - new Vector2(55, 55);

    /// <summary>What a confirmation asks, above its buttons.</summary>
    static void Question(Transform parent, string english) => Question(parent, english, new Vector2(0, 60), new Vector2(680, 160));

    public const string SignedInText = "You are signed in: your progress is kept in the cloud.";

    /// <summary>What the signed-in line says while the save is larger than a cloud record may hold.</summary>
    public const string CloudTooLargeText = "Cloud save paused: your progress is too large to send. It is kept on this device.";

    static GameObject Question(Transform parent, string english, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Question", parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        var text = go.AddComponent<Text>();
        text.Color = Menus.Scenes.MenuKit.Ink;
        LocalizedText.Label(text, english);
        return go;
    }

    static Text Label(string name, Transform parent, Vector2 position) => Label(name, parent, position, new Vector2(400, 70));

    static Text Label(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        var text = go.AddComponent<Text>();
        text.Color = Menus.Scenes.MenuKit.Ink;
        return text;
    }

    static Toggle ToggleObject(string name, Transform parent, Vector2 position, Action<bool> changed)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = new Vector2(90, 90);
        go.AddComponent<Image>().Sprite = new Sprite("toggle_box", rect.Size);
        var toggle = go.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    /// <summary>A pop-up's close button: a small button showing its cross, in the corner.</summary>
    public static GameObject CloseButton(Transform parent, Vector2 position, Action clicked) =>
        ButtonObject(CloseButtonName, parent, position, "btn_close", "", clicked, new Vector2(90, 90));

    /// <summary>A button with a click sound and, when given words, a label.</summary>
    public static GameObject ButtonObject(string name, Transform parent, Vector2 position, string sprite, string text, Action clicked, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size ?? new Vector2(420, 120);
        go.AddComponent<Image>().Sprite = new Sprite(sprite, rect.Size);
        go.AddComponent<Button>().OnClick.AddListener(clicked);
        go.AddComponent<ButtonClickAudio>().btnClickAudio = new AudioClip("sfx_button_click", 0.2f);
        if (text.Length == 0) return go;
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>().Size = Menus.Scenes.MenuKit.LabelBox(rect.Size);
        LocalizedText.Label(label.AddComponent<Text>(), text);
        return go;
    }
}
