/*
 * Shows the gold and ruby of two saves side by side and reports which one the player keeps. Spawn
 * clones the template and fills the copy through Init; Start plays the entrance and locks
 * Continue. The first toggle tap unlocks it, and Continue then passes the choice to
 * DatabaseController, while closing the panel falls back to the guest login. Both exits go through
 * Close, whose closing flag makes later taps do nothing.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>
/// The conflict panel: when the cloud-save rules cannot decide, the player picks the device's progress
/// or the cloud's. Not on the panel stack. Continue stays disabled until a choice was tapped.
/// </summary>
public sealed class AccountAlert : Behaviour
{
    /// <summary>
    /// Seconds the panel stays after closing starts, leaving time for the "Disappear" animation
    /// before the object is destroyed.
    /// </summary>
    public const float CloseDelay = 0.2f;
    public const string SocialTitle = "FaceBook Progress";
    public const string AppleTitle = "Apple Progress";

    public Text? localGold;
    public Text? localRuby;
    public Text? remoteGold;
    public Text? remoteRuby;
    public Text? remoteTitle;

    /// <summary>Two toggles; the second chooses the cloud progress.</summary>
    public Toggle[] toogles = [];

    public Button? continueBtn;
    public FrameAnimator? animator;

    /// <summary>
    /// Goes from false to true once and is never reset; it records that a tap happened, not which
    /// save was picked.
    /// </summary>
    bool toggled;
    bool closing;

    /// <summary>Called on the template: opens a copy showing both saves.</summary>
    public AccountAlert Spawn(GameData local, GameData remote)
    {
        var copy = Instantiate(this);
        copy.GameObject.SetActive(true);
        copy.Init(local, remote);
        return copy;
    }

    public void Init(GameData local, GameData remote)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(remote);
        if (localGold is not null) localGold.Value = local.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (localRuby is not null) localRuby.Value = local.ruby.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (remoteGold is not null) remoteGold.Value = remote.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (remoteRuby is not null) remoteRuby.Value = remote.ruby.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (remoteTitle is not null)
        {
            // Only login types 1 and 3 set a title; with another type the label keeps the text it
            // already has.
            switch (Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0))
            {
                case 1:
                    remoteTitle.Value = SocialTitle;
                    break;
                case 3:
                    remoteTitle.Value = AppleTitle;
                    break;
            }
        }
    }

    protected override void Start()
    {
        animator?.Play("Appear");
        SetContinueEnabled(false);
    }

    public void OnClickToggle(bool state)
    {
        // The new toggle state does not matter, since switching one off is also a tap. Which save
        // is wanted is read from the toggles when Continue is tapped.
        _ = state;
        if (toggled) return;
        toggled = true;
        SetContinueEnabled(true);
    }

    public void OnClickContinue()
    {
        if (closing || !toggled) return;
        // Only the second toggle is asked: on means the cloud save, off means the device's. With
        // fewer than two toggles, or an empty second entry, the device's save is kept.
        bool takeCloud = toogles.Length > 1 && toogles[1] is { IsOn: true };
        // Closing first sets the flag, so a repeated tap during the exit animation cannot apply
        // the choice twice.
        Close();
        DatabaseController.Instance?.ProgressAfterLogin(takeCloud);
    }

    /// <summary>No choice: the player goes on as a guest, on the screen where the sign-in started.</summary>
    public void OnClickClose()
    {
        if (closing) return;
        // The guest type is stored before the controller is told, so whatever it does in response
        // already reads the new login type.
        Prefs.SetInt(DatabaseController.LOGIN_TYPE, DatabaseController.GuestLoginType);
        DatabaseController.Instance?.OnAccountChoiceDropped();
        Close();
    }

    void SetContinueEnabled(bool on)
    {
        if (continueBtn is null) return;
        continueBtn.Interactable = on;
        // The button's own animator is switched along with it, so a locked button does not keep
        // animating.
        var buttonAnimator = continueBtn.GetComponent<FrameAnimator>();
        if (buttonAnimator is not null) buttonAnimator.Enabled = on;
        var label = continueBtn.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
        {
            // The colour is rebuilt to change only its alpha: full when enabled, half when locked.
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, on ? 1f : 0.5f);
        }
    }

    void Close()
    {
        closing = true;
        animator?.Play("Disappear");
        // Counted in real time, so the panel still goes away while game time is paused.
        Delay.Call(CloseDelay, () => Destroy(GameObject), realTime: true, owner: this);
    }
}
