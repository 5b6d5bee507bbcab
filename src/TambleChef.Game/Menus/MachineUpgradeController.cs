/*
 * Runs the appliance tab on top of the shared upgrade tab, supplying machine costs, levels, counts
 * and work times from the player data. A selected button becomes currentMachine, which ShowDetail
 * reads to fill the texts. Upgrades start from UpgradeMachine or, as a lesson's gift, from
 * GiftMachine, and both go through the inherited Upgrade. AfterOpening may start one tutorial,
 * while ShowUpgradeHelper points at an affordable machine and leaves a flag for the next
 * ShowDetail.
 */
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Menus;

/// <summary>The appliance-upgrade tab of a restaurant's pop-up: units and work time by level.</summary>
public sealed class MachineUpgradeController : ItemUpgradeTab<MachineBtnController>
{
    const int PlateMachine = 100, BreadMachine = 110;

    public MachineBtnController[] machinesBtn = [];
    public MachineBtnController? currentMachine;
    public bool canDisplayUpgradeHand;
    public BreadMachineUpgradeTutorial? breadMachineUpgradeTutorial;
    public PlateUpgradeTutorial? plateUpgradeTutorial;
    public GameObject? currentWorkTimeRow;
    public GameObject? nextWorkTimeRow;
    public Text? currentWorkTimeText;
    public Text? nextWorkTimeText;
    public GameObject? upgradeHand;
    public GameObject? machineHand;

    internal override UpgradeKind Kind => UpgradeKind.Machine;

    protected override MachineBtnController[] Buttons => machinesBtn;

    protected override MachineBtnController? Current { get => currentMachine; set => currentMachine = value; }

    protected override float? DetailDelay => null;

    static DataController Data => DataController.Instance!;

    public MachineUpgradeController Spawn(Transform parent) => SpawnCopy(this, parent);

    public bool IsMachineUpgradeAvailable() =>
        AnyUpgradeAvailable((d, id) => d.IsMachineUnlocked(id, -1), (d, id) => d.GetMachineUpgradeCost(id), (d, id) => d.GetMachineLevel(id));

    public void OnSelectMachine(MachineBtnController button) => Select(button);

    protected override void SelectButton(MachineBtnController button) => button.OnSelectMachine();

    public void UpgradeMachine()
    {
        isUpgrading = true;
        Upgrade(0.25f);
    }

    /// <summary>
    /// The inherited step comes back through UpgradeMachine, so isUpgrading is set again before
    /// each Upgrade.
    /// </summary>
    protected override void UpgradeStep() => UpgradeMachine();

    /// <summary>
    /// A lesson's free level of the machine it teaches: given once, in the write that notes the lesson done, so a
    /// lesson met again (after the key or a kill) has nothing left to give.
    /// </summary>
    public bool GiftMachine(int machineId, int lessonId)
    {
        if (Data.GetTutorialData().Contains(lessonId)) return false;
        // An unknown machine or one already at MaxLevel gives false before anything is selected or
        // changed.
        if (machinesBtn.FirstOrDefault(b => b.machineId == machineId) is not { } button || button.Level >= MaxLevel) return false;
        // Upgrade is told the lesson but not the machine, so the taught machine has to be the
        // selected one first.
        if (!ReferenceEquals(currentMachine, button)) Select(button);
        isUpgrading = true;
        Upgrade(0.25f, lessonId);
        return true;
    }

    /// <summary>
    /// Restaurant 1's bread-machine and plate tutorials, when level 6 is next and the upgrade is affordable, each until
    /// the save notes its gift given: one cut short shows again only for what it has still to give.
    /// </summary>
    protected override void AfterOpening()
    {
        var data = Data;
        // The cost must be strictly below the gold: at a cost of 500, 500 gold is not enough and
        // 501 is. A missing template also means the lesson is not due.
        bool Due(object? template, int machine, int lesson) => template is not null && data.GetMachineUpgradeCost(machine) < data.Gold
            && data.GetNextLevel(1) == 6 && data.GetMachineLevel(machine) < MaxLevel && !data.GetTutorialData().Contains(lesson);
        bool plate = Due(plateUpgradeTutorial, PlateMachine, PlateUpgradeTutorial.TutorialId);
        bool bread = Due(breadMachineUpgradeTutorial, BreadMachine, BreadMachineUpgradeTutorial.TutorialId);
        var menu = FindObjectOfType<MainMenuController>();
        var at = upgradeBtn?.Transform.Position ?? Vector3.Zero;
        // Bread goes first when both lessons are due, and its Spawn is told through plate that the
        // other is still owed. Buttons are picked by position, so the bread machine must stay at
        // index 0 and the plates at index 1 of machinesBtn.
        if (bread && machinesBtn.Length > 0)
        {
            if (UIController.Instance is { } ui) ui.CanBack = false;
            machinesBtn[0].OnSelectMachine();
            breadMachineUpgradeTutorial!.Spawn(at, menu?.cameraCanvas, plate);
            // Tab 5 matches no case of the menu's idle hint, so no hint hand appears while the
            // tutorial is up.
            menu?.setIndexTab(5);
        }
        else if (plate && machinesBtn.Length > 1)
        {
            machinesBtn[1].OnSelectMachine();
            plateUpgradeTutorial!.Spawn(at, menu?.cameraCanvas);
            menu?.setIndexTab(5);
        }
    }

    protected override void ShowDetail()
    {
        base.ShowDetail();
        if (currentMachine is not { } item) return;
        var data = Data;
        int id = item.machineId;
        if (currentValueText is not null) currentValueText.Value = data.GetMachineCount(id).ToString(CultureInfo.InvariantCulture);
        // A machine at MaxLevel has no next level to ask for, so the next-level texts keep their
        // old content; the work-time row among them is hidden below.
        if (item.Level < MaxLevel)
        {
            if (nextValueText is not null) nextValueText.Value = data.GetNextLevelMachineCount(id).ToString(CultureInfo.InvariantCulture);
            if (nextWorkTimeText is not null) nextWorkTimeText.Value = TimeWords.Seconds(data.GetMachineNextLevelWorkTime(id));
        }
        // A work time of zero marks an appliance with no time to show, and both work-time rows are
        // hidden for it.
        bool cooks = data.GetMachineWorkTime(id, false) != 0f;
        currentWorkTimeRow?.SetActive(cooks);
        nextWorkTimeRow?.SetActive(cooks && item.Level < MaxLevel);
        if (cooks && currentWorkTimeText is not null) currentWorkTimeText.Value = TimeWords.Seconds(data.GetMachineWorkTime(id, true));
        // One-shot: ShowUpgradeHelper sets the flag, and the first detail shown afterwards uses it
        // up.
        if (canDisplayUpgradeHand)
        {
            upgradeHand?.SetActive(true);
            canDisplayUpgradeHand = false;
        }
    }

    public void ShowUpgradeHelper()
    {
        var data = Data;
        // Each ruby counts as 20 gold, so 1000 gold and 30 rubies make a budget of 1600. The long
        // factor keeps a large ruby balance from overflowing int.
        long budget = data.Gold + 20L * data.Ruby;
        // Takes the first affordable button in array order, not the cheapest; with none, no hand
        // is shown and the flag stays as it was.
        var button = machinesBtn.FirstOrDefault(b => b.Price <= budget);
        if (button is null) return;
        if (machineHand is not null)
        {
            machineHand.Transform.Position = button.Transform.Position + new Vector3(0.3f, -0.3f, 0f);
            machineHand.SetActive(true);
        }
        canDisplayUpgradeHand = true;
    }

    protected override void Update()
    {
        // A press anywhere hides both hands, not just a press on the control they point at.
        if (!PlayerInput.PointerPressedThisFrame) return;
        upgradeHand?.SetActive(false);
        machineHand?.SetActive(false);
    }
}
