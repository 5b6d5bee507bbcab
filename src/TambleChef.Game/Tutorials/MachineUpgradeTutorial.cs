using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The two steps shared by restaurant 1's upgrade pointers over the machine-upgrade tab: tap the machine, then tap
/// Upgrade.
/// </summary>
public abstract class MachineUpgradeTutorial : Behaviour
{
    /// <summary>Step 1: the masked machine button.</summary>
    public GameObject? clickMachinePanel;

    /// <summary>Step 2: the masked Upgrade button.</summary>
    public GameObject? upgradePanel;

    public Transform? mask1;
    public Transform? hand1;
    public Transform? mask2;
    public Transform? hand2;
    public AudioClip? popUpClip;
    public Vector3 upgradeBtnPos;

    private bool upgraded;

    /// <summary>The machine's x in the tab, for the step-1 mask and hand.</summary>
    public abstract float RefX { get; }

    /// <summary>The machine taught, as the analytics parameter names it.</summary>
    protected abstract int MachineId { get; }

    public virtual void Init(Vector3 upgradeButton)
    {
        upgradeBtnPos = upgradeButton;
        var step1 = new Vector3(RefX, 125f, -5f);
        if (mask1 is not null) mask1.LocalPosition = step1;
        if (hand1 is not null) hand1.LocalPosition = step1;
        PlaceOverUpgrade();
        MenuOverlay.PlaySfx(popUpClip);
        upgradePanel?.SetActive(false);
    }

    /// <summary>Moves step 2's mask over the Upgrade button; the hand keeps its place beside the mask.</summary>
    void PlaceOverUpgrade()
    {
        if (mask2 is null) return;
        var shift = new Vector3(upgradeBtnPos.X - mask2.Position.X, upgradeBtnPos.Y - mask2.Position.Y, 0f);
        mask2.Position += shift;
        if (hand2 is not null) hand2.Position += shift;
    }

    public void OnClickMachine()
    {
        clickMachinePanel?.SetActive(false);
        upgradePanel?.SetActive(true);
    }

    public void OnClickUpgrade()
    {
        if (upgraded) return;
        upgraded = true;
        MenuOverlay.Log("tut_tool_upgrade", Engine.Ports.AnalyticsParam.Of(MachineId.ToString(System.Globalization.CultureInfo.InvariantCulture), 1));
        // The masked Upgrade is the tab's own button: the upgrade is paid as a tap on it pays (the trigger made sure of the gold).
        Tab?.OnClickUpgrade();
        AfterUpgrade();
        Destroy(GameObject);
    }

    protected abstract void AfterUpgrade();

    /// <summary>The open machine-upgrade tab.</summary>
    protected static MachineUpgradeController? Tab =>
        FindObjectOfType<DetailPanelController>()?.ActiveMachineUpgrade ?? FindObjectOfType<MachineUpgradeController>();
}
