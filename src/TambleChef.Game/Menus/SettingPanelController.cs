using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Menus;

/// <summary>
/// The settings pop-up: the music, effects and vibration switches, the account buttons, the language list,
/// the rate pop-up, the gift-code panel, the support mail and store page, and the two test-device buttons.
/// </summary>
public sealed class SettingPanelController : UIView
{
    public const int AppleLoginType = 3;
    public const float CloseDelay = 0.2f;

    public GameObject? settingPanel;
    public GameObject? SignInBtn;
    public GameObject? SignOutBtn;
    public GameObject? SignOutAppleIDBtn;
    public GameObject? newVersionNotification;
    public GameObject? settingNotification;
    public SliderController? musicSlider;
    public SliderController? sfxSlider;
    public SliderController? vibrationSlider;
    public LanguagesPanel? languagesPanel;
    public RateUsController? rateUsController;
    public AudioClip? popUpClip;
    public FrameAnimator? animator;
    public GameObject? noInternetPanelTemplate;
    public GameObject? saveProgressPanelTemplate;
    public GameObject? GiftCodePanel;
    public GameObject? ClearData;
    public GameObject? CheatRuby;
    public bool isIOS;

    /// <summary>The settings' own cross and title.</summary>
    public GameObject? closeButton;
    public GameObject? title;

    /// <summary>The support address, a setting without a default.</summary>
    public string supportAddress = "";

    DelayHandle? hiding;

    Transform ParentOrSelf => Transform.Parent ?? Transform;

    protected override void Start() => settingNotification?.SetActive(DataController.Instance?.CheckVersion() == true);

    GameObject?[]? heading;

    /// <summary>One title and one cross in sight: those of the top pop-up, the one the back key closes too.</summary>
    public override IReadOnlyList<GameObject?> Heading => heading ??= [title, closeButton];

    public override void OnShow()
    {
        hiding?.Cancel();
        hiding = null;
        // Shown again, it is not stacked twice (the stack keeps one entry a panel): one back press closes it.
        UIController.Instance?.PushUitoStack(this);
        settingPanel?.SetActive(true);
        SettingDisplayButton();
        newVersionNotification?.SetActive(DataController.Instance?.CheckVersion() == true);
        animator?.Play("Appear");
        AudioController.Instance?.PlaySfx(popUpClip);
        musicSlider?.SetSlideValue(MusicOn ? 1 : 0);
        sfxSlider?.SetSlideValue(SfxOn ? 1 : 0);
        // The stored vibration shows too, so the switch never contradicts the setting it changes.
        vibrationSlider?.SetSlideValue(VibrationOn ? 1 : 0);
        if (CheatRuby is not null && ClearData is not null)
        {
            bool tester = DataController.Instance?.IsTestUser == true;
            CheatRuby.SetActive(tester);
            ClearData.SetActive(tester);
        }
    }

    public override void OnShow(Transform parent) => OnShow();

    public override void OnHide()
    {
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        hiding?.Cancel();
        hiding = Delay.Call(CloseDelay, () =>
        {
            hiding = null;
            settingPanel?.SetActive(false);
        }, owner: this);
    }

    public void SettingDisplayButton()
    {
        int t = Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0);
        // While the cloud copy is paused the account's place offers signing in again.
        if (t == DatabaseController.SignedInLoginType && DatabaseController.Instance is { IsCloudPaused: true })
        {
            SignInBtn?.SetActive(true);
            SignOutAppleIDBtn?.SetActive(false);
            SignOutBtn?.SetActive(false);
            return;
        }
        if (isIOS)
        {
            SignInBtn?.SetActive(t != AppleLoginType && t != DatabaseController.SignedInLoginType);
            SignOutAppleIDBtn?.SetActive(t == AppleLoginType);
        }
        else
        {
            SignInBtn?.SetActive(t != DatabaseController.SignedInLoginType);
            SignOutAppleIDBtn?.SetActive(false);
        }
        SignOutBtn?.SetActive(t == DatabaseController.SignedInLoginType);
    }

    // ===================================================================== sound switches

    static bool MusicOn => AudioController.Instance?.Music ?? Prefs.GetInt(AudioController.MusicKey, 1) == 1;
    static bool SfxOn => AudioController.Instance?.SFX ?? Prefs.GetInt(AudioController.SfxKey, 1) == 1;
    static bool VibrationOn => AudioController.Instance?.Vibration ?? Prefs.GetInt(AudioController.VibrationKey, 1) == 1;

    // Only a change is passed on: setting music to what it already is would restart the menu music.
    public void OnMusicSlideValueChanged(float value)
    {
        bool on = value > 0.5f;
        if (on == MusicOn) return;
        if (AudioController.Instance is { } audio) audio.Music = on;
        else Prefs.SetInt(AudioController.MusicKey, on ? 1 : 0);
    }

    public void OnSfxSlideValueChanged(float value)
    {
        bool on = value > 0.5f;
        if (on == SfxOn) return;
        if (AudioController.Instance is { } audio) audio.SFX = on;
        else Prefs.SetInt(AudioController.SfxKey, on ? 1 : 0);
    }

    public void OnVibrateValueChanged(float value)
    {
        bool on = value > 0.5f;
        if (on == VibrationOn) return;
        if (AudioController.Instance is { } audio) audio.Vibration = on;
        else Prefs.SetInt(AudioController.VibrationKey, on ? 1 : 0);
    }

    // ===================================================================== account

    public void OnLoginClick()
    {
        if (!Device.IsNetworkReachable)
        {
            NoInternet();
            return;
        }
        if (DatabaseController.Instance is { OffersEmailSignIn: true })
        {
            // The e-mail and password are typed on the sign-in form.
            OnClickSaveProcess();
            return;
        }
        DatabaseController.Instance?.LoginWithFaceBook();
    }

    public void OnClickSaveProcess()
    {
        if (!Device.IsNetworkReachable)
        {
            NoInternet();
            return;
        }
        if (saveProgressPanelTemplate is not null) Instantiate(saveProgressPanelTemplate, ParentOrSelf);
    }

    public void OnClickLogOut()
    {
        DatabaseController.Instance?.LogOutFacebook();
        SceneController.Instance?.LoadScene(SceneNames.MainMenu, false);
    }

    void NoInternet()
    {
        if (noInternetPanelTemplate is not null) Instantiate(noInternetPanelTemplate, ParentOrSelf);
    }

    // ===================================================================== other buttons

    public void OnClickLanguageBtn() => languagesPanel?.OnShow(ParentOrSelf);

    public void OnClickRateUs() => rateUsController?.Spawn(ParentOrSelf, true);

    public void OnClickContactUs() => SupportMail.Open(supportAddress, SupportMail.ContactLink(supportAddress));

    public void OnClickNewVersion() => Device.OpenUrl(RateUsController.StoreLink);

    public void OnClickGiftCodeBtn()
    {
        UIController.Instance?.PopUiOutStack(this);
        settingPanel?.SetActive(false);
        if (GiftCodePanel is not null) Instantiate(GiftCodePanel, ParentOrSelf);
    }

    // ===================================================================== test devices

    public void OnClickClearAllData()
    {
        if (DataController.Instance is { IsTestUser: true } data) data.ResetAllData();
    }

    public void CheatRuby1()
    {
        if (DataController.Instance is { IsTestUser: true } data) data.CheatRuby();
    }
}
