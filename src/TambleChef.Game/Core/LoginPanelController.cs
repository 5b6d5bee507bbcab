using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Core;

/// <summary>
/// The sign-in panel in its forms: the Login scene's sign-in panel, the settings' save-progress panel,
/// the main menu's sign-in prompt and the one-time login reward. Every way out goes through the same close.
/// </summary>
public sealed class LoginPanelController : UIView
{
    public const float CloseDelay = 0.2f;
    public const int LoginRewardRubies = 50;
    public const int LoginRewardMinutes = 30;
    public static readonly Vector2 SocialButtonPosition = new(0, -225);

    public GameObject? signinFacebookBtn;
    public GameObject? signinAppleIdBtn;
    public FrameAnimator? animator;
    public bool isAndroidOS;
    public bool isClaimed;

    bool closing;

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
        signinFacebookBtn?.SetActive(loginType != 1 && loginType != 3);
        signinAppleIdBtn?.SetActive(loginType != 3 && !isAndroidOS);
    }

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
        if (data?.gameData is { } save)
        {
            save.hasClaimLoginReward = 1;

            // Written 0.1 s later, so the gains below are in the saved record.
            data.SaveData(true);
        }

        FindObjectOfType<MainMenuController>()?.IncreaseGem(new Vector3(0, 0, -1), LoginRewardRubies);
        if (data?.gameData is not null) data.Ruby += LoginRewardRubies;
        FindObjectOfType<EnergyController>()?.PlayUnlimitedEnergyEffect();
        if (data?.gameData is not null) data.AddUnlimitedEnergy(LoginRewardMinutes);
        Close();
        APIController.Instance?.LogEventEarnRuby(LoginRewardRubies, "reward");
    }

    public override void OnHide() => Close();

    void Close()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack();
        animator?.Play("Disappear");
        // Real time: the social network's screens stop game time while they cover the game.
        Delay.Call(CloseDelay, () => Destroy(GameObject), realTime: true, owner: this);
    }
}
