/*
 * Start reads the lock under machineId but the count under the first plate's own id, both from the
 * event data or both from the player's data as isEvent says, then switches each plate on or off.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>Shows as many plates of a station as the player's upgrades give, none while its appliance is locked.</summary>
public class PlateLevelController : Behaviour
{
    public int machineId = 200;
    public ServePlateController[] plates = [];
    public bool isEvent;

    protected override void Start()
    {
        if (plates.Length == 0 || plates[0] is null)
        {
            return;
        }

        var levelId = LevelLinks.CurrentLevel?.id ?? 1;
        bool unlocked;
        int count;
        if (isEvent)
        {
            var events = EventDataController.Instance;
            unlocked = events?.IsMachineUnlocked(machineId, levelId) ?? false;
            count = events?.GetMachineCount(plates[0].id) ?? 0;
        }
        else
        {
            var data = DataController.Instance;
            unlocked = data?.IsMachineUnlocked(machineId, levelId) ?? false;
            count = data?.GetMachineCount(plates[0].id) ?? 0;
        }

        for (var i = 0; i < plates.Length; i++)
        {
            // With three plates and a count of 2, indexes 0 and 1 show; without a data controller
            // the lock reads false and the count 0, so all are hidden.
            plates[i]?.GameObject.SetActive(unlocked && i < count);
        }
    }
}
