using TambleChef.Engine.Objects;

namespace TambleChef.Game.Appliances;

/// <summary>The grill counter's lock covers over the sausage and steak units the player has not got yet.</summary>
public class GrillMachineController : Behaviour
{
    public Machine[] sausageMachines = [];
    public Machine[] steakMachines = [];
    public GameObject?[] sausageLocks = [];
    public GameObject?[] steakLocks = [];

    protected override void Start()
    {
        Cover(sausageMachines, sausageLocks);
        Cover(steakMachines, steakLocks);
    }

    private static void Cover(Machine[] units, GameObject?[] locks)
    {
        if (units.Length == 0 || units[0] is null)
        {
            return;
        }

        var (unlocked, count) = UnitCount.Of(units[0].id);
        var covers = locks.Length < units.Length ? locks : locks[..units.Length];
        UnitCount.ShowLocks(covers, unlocked, count);
    }
}
