using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Appliances;

/// <summary>A row of one-cup drink units behind one tap: the tap bounces the group and serves from the first able unit.</summary>
public class MultiWaterMachine : TapTarget
{
    /// <summary>One body picture per upgrade level.</summary>
    public GameObject?[] machineBodies = new GameObject?[3];

    /// <summary>The units, unit 0 first; they share unit 0's appliance id.</summary>
    public Machine[] machines = [];

    /// <summary>One tap area per upgrade level.</summary>
    public GameObject?[] machineColliders = new GameObject?[3];

    public bool isEvent;
    public int machineLevel;
    public Vector3 originScale;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        if (machines.Length == 0 || machines[0] is null)
        {
            return;
        }

        var unitId = machines[0].id;
        machineLevel = MachineParts.MachineLevel(unitId, isEvent);
        var unlocked = MachineParts.IsMachineUnlocked(unitId, isEvent);
        var count = MachineParts.MachineCount(unitId, isEvent);
        for (var i = 0; i < machines.Length; i++)
        {
            machines[i]?.GameObject.SetActive(unlocked && i < count);
        }

        for (var i = 0; i < machineBodies.Length; i++)
        {
            machineBodies[i]?.SetActive(unlocked && machineLevel == i + 1);
        }

        for (var i = 0; i < machineColliders.Length; i++)
        {
            machineColliders[i]?.SetActive(unlocked && machineLevel == i + 1);
        }
    }

    protected override void OnTapDown()
    {
        MachineParts.Bounce(Transform, originScale, 1.1f, 0.05f, "Machine" + Rng.Range(0, 100).ToString(CultureInfo.InvariantCulture));
        ServeFood();
    }

    /// <summary>Serves from the first of units 0 to level - 1 that can; the scripted tutorials call it too.</summary>
    public void ServeFood() => ServeFirst(machines, machineLevel);

    internal static void ServeFirst(Machine[] machines, int machineLevel)
    {
        for (var i = 0; i < machineLevel && i < machines.Length; i++)
        {
            if (machines[i] is { } unit && unit.ServeFood())
            {
                return;
            }
        }
    }
}
