/*
 * Shows the key count of a box that is not full and sends the player on to a level. Spawn creates
 * the panel, fills it through Init and pushes it on the UI stack; continuing or hiding both leave
 * through BeginClosing, which takes it off again.
 */
using System.Globalization;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>The key pop-up of a box that is not full yet: keys won over keys needed.</summary>
public sealed class KeyPanelController : UIView
{
    public const float CloseDelay = 0.2f;

    public AudioClip? popUpClip;
    public Text? keyCount;
    public IKeyBoxMap? levelSelector;

    /// <summary>
    /// Never reset: a panel closes once and is then destroyed.
    /// </summary>
    bool closing;

    public static KeyPanelController Spawn(KeyPanelController template, IKeyBoxMap? levelSelector, Transform? parent, int totalKeys, int totalLevels)
    {
        ArgumentNullException.ThrowIfNull(template);
        var panel = Instantiate(template, parent);
        panel.Init(levelSelector, totalKeys, totalLevels);
        FindObjectOfType<MainMenuController>()?.setIndexTab(5);
        UIController.Instance?.PushUitoStack(panel);
        return panel;
    }

    public void Init(IKeyBoxMap? levelSelector, int totalKeys, int totalLevels)
    {
        this.levelSelector = levelSelector;
        AudioController.Instance?.PlaySfx(popUpClip);
        if (keyCount is not null)
            keyCount.Value = totalKeys.ToString(CultureInfo.InvariantCulture) + "/" + totalLevels.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickContinue()
    {
        // Closing comes first, so a second tap while the panel disappears selects no level.
        if (!BeginClosing()) return;
        if (DataController.Instance is { gameData: not null } data)
            levelSelector?.SelectLevel(data.currentChapter, data.GetFocusKeyLevel(data.currentChapter));
    }

    public override void OnHide() => BeginClosing();

    bool BeginClosing()
    {
        if (closing) return false;
        // Set before the pop, so a call to OnHide arriving during it returns at once.
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        GetComponent<FrameAnimator>()?.Play("Disappear");
        // The object outlives this call by CloseDelay, leaving the Disappear animation time to
        // play.
        Destroy(GameObject, CloseDelay);
        return true;
    }
}
