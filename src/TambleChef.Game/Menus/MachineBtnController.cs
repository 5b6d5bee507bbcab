/*
 * Ties the shared upgrade button to an appliance: the machine id serves as item id, and a tap is
 * forwarded to the inherited Select.
 */
namespace TambleChef.Game.Menus;

/// <summary>An appliance's button in the appliance-upgrade tab.</summary>
public sealed class MachineBtnController : UpgradeBtnController
{
    public int machineId;
    public bool isMachineUnlocked;

    internal override UpgradeKind Kind => UpgradeKind.Machine;

    public override int ItemId => machineId;

    protected override bool Unlocked { get => isMachineUnlocked; set => isMachineUnlocked = value; }

    public void OnSelectMachine() => Select();
}
