using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Appliances;

/// <summary>A row of drink units behind one tap, without the bounce.</summary>
public class MultiMachineController : TapTarget
{
    public Machine[] machines = [];
    public GameObject?[] machineColliders = new GameObject?[3];
    public int machineLevel;
    public bool isEvent;

    protected override void Start()
    {
        if (machines.Length == 0 || machines[0] is null)
        {
            return;
        }

        var unitId = machines[0].id;
        var unlocked = MachineParts.IsMachineUnlocked(unitId, isEvent);
        machineLevel = MachineParts.MachineLevel(unitId, isEvent);
        var count = MachineParts.MachineCount(unitId, isEvent);
        for (var i = 0; i < machines.Length; i++)
        {
            machines[i]?.GameObject.SetActive(unlocked && i < count);
        }

        // Only the level's own tap area is switched on; the others keep their scene state.
        if (machineColliders.Length > 0 && machineLevel >= 1 && machineLevel <= machineColliders.Length)
        {
            machineColliders[machineLevel - 1]?.SetActive(true);
        }
    }

    protected override void OnTapDown() => MultiWaterMachine.ServeFirst(machines, machineLevel);
}
