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

    /// <summary>The machine taught, as the analytics parameter names it.</summary>
    protected abstract int MachineId { get; }

    /// <summary>The save's note that this lesson's gift is given.</summary>
    protected abstract int LessonId { get; }

    /// <summary>The tab's button of the machine taught: step 1's mask and hand sit on it, wherever the tab lays it out.</summary>
    public Transform? MachineButton() => Tab?.machinesBtn.FirstOrDefault(b => b.machineId == MachineId)?.Transform;

    /// <summary>The tab's Upgrade button, under step 2's mask and hand.</summary>
    public Transform? UpgradeButton() => Tab?.upgradeBtn?.Transform;

    public virtual void Init(Vector3 upgradeButton)
    {
        upgradeBtnPos = upgradeButton;
        MenuOverlay.PlaySfx(popUpClip);
        upgradePanel?.SetActive(false);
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
        // The tutorial's upgrade is a gift, which takes no payment and is noted done in the write that gives it.
        Tab?.GiftMachine(MachineId, LessonId);
        AfterUpgrade();
        Destroy(GameObject);
    }

    protected abstract void AfterUpgrade();

    /// <summary>The open machine-upgrade tab.</summary>
    protected static MachineUpgradeController? Tab =>
        FindObjectOfType<DetailPanelController>()?.ActiveMachineUpgrade ?? FindObjectOfType<MachineUpgradeController>();
}
