using TambleChef.Engine.Objects;

namespace TambleChef.Game.Menus;

/// <summary>The appliance-upgrade tab of a restaurant's pop-up.</summary>
public sealed class MachineUpgradeController : UpgradeTab
{
    public MachineUpgradeController Spawn(Transform parent) => SpawnCopy(this, parent);

    public bool IsMachineUpgradeAvailable() =>
        AnyUpgradeAvailable((d, id) => d.IsMachineUnlocked(id, -1), (d, id) => d.GetMachineUpgradeCost(id), (d, id) => d.GetMachineLevel(id));
}
