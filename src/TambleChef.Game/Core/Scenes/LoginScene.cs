/*
 * Builds the sign-in screen under one canvas, with a LoginController on the root that receives the
 * clicks of its buttons. The pop-ups are not placed in the scene: the controller gets them as
 * templates from SignInViews, together with a second canvas of higher order. The controller must
 * exist before the buttons, since their listeners are bound to its methods.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core.Scenes;

/// <summary>The sign-in screen shown at every launch: the title, Play, the social sign-in and Sign in with Apple.</summary>
public static class LoginScene
{
    /// <summary>
    /// These differ from the names SignInViews gives its panel's buttons, so a search by name can
    /// tell BtnApple here from BtnSignInApple there.
    /// </summary>
    public const string PlayButtonName = "BtnPlay";
    public const string FacebookButtonName = "BtnFacebook";
    public const string AppleButtonName = "BtnApple";

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("LoginCanvas");
        root.AddComponent<Canvas>();
        var background = new GameObject("Background", root.Transform);
        var backgroundRect = background.AddComponent<UiRect>();
        backgroundRect.Size = Canvas.ReferenceSize;
        background.AddComponent<Image>().Sprite = new Sprite("login_background", Canvas.ReferenceSize);

        var title = new GameObject("Title", root.Transform);
        var titleRect = title.AddComponent<UiRect>();
        titleRect.AnchoredPosition = new Vector2(0, 260);
        titleRect.Size = new Vector2(900, 160);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Tamble Chef";
        titleText.FontSize = 96;

        var overlay = new GameObject("OverlayCanvas", root.Transform).AddComponent<Canvas>();
        // Stays below the waiting overlay at 900 and the account alert at 950.
        overlay.SortOrder = 10;

        var controller = root.AddComponent<LoginController>();
        controller.animator = root.AddComponent<FrameAnimator>().WithStates("LoginOn");
        controller.overlayCanvas = overlay;
        controller.loginPanel = SignInViews.LoginPanelTemplate();
        controller.noInternetPanel = SignInViews.NoInternetTemplate();

        var play = new GameObject(PlayButtonName, root.Transform);
        var playRect = play.AddComponent<UiRect>();
        playRect.AnchoredPosition = new Vector2(0, -200);
        playRect.Size = new Vector2(420, 140);
        play.AddComponent<Image>().Sprite = new Sprite("btn_play", playRect.Size);
        var button = play.AddComponent<Button>();
        button.OnClick.AddListener(controller.OnBtnPlayClick);
        play.AddComponent<ButtonClickAudio>().btnClickAudio = new AudioClip("sfx_button_click", 0.2f);
        var label = new GameObject("Label", play.Transform);
        label.AddComponent<UiRect>().Size = playRect.Size;
        LocalizedText.Label(label.AddComponent<Text>(), "Play");

        // With no size passed, ButtonObject uses 420 by 120. Centred at -350 it spans -290 to
        // -410, between Play, which ends at -270, and the Apple button, which starts at -420.
        controller.signInButton = SignInViews.ButtonObject(FacebookButtonName, root.Transform, new Vector2(0, -350), "btn_facebook", "Sign in", controller.OnBtnFacebookClick);
        var signedIn = new GameObject("SignedIn", root.Transform);
        var signedInRect = signedIn.AddComponent<UiRect>();
        signedInRect.AnchoredPosition = new Vector2(0, -350);
        signedInRect.Size = new Vector2(900, 80);
        LocalizedText.Label(signedIn.AddComponent<Text>(), SignInViews.SignedInText);
        // Hidden at first because it shares the position of the social sign-in button; with both
        // active they would overlap.
        signedIn.SetActive(false);
        controller.signedInLine = signedIn;
        controller.appleButton = SignInViews.ButtonObject(AppleButtonName, root.Transform, new Vector2(0, -480), "btn_apple", "Sign in with Apple",
            controller.OnClickSignInWithApple);
    }
}
