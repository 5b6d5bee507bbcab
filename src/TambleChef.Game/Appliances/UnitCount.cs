using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>How many units of an appliance the player's save shows at the level being played.</summary>
internal static class UnitCount
{
    public static (bool Unlocked, int Count) Of(int machineId)
    {
        var levelId = LevelLinks.CurrentLevel?.id ?? 1;
        var data = DataController.Instance;
        return data is null ? (false, 0) : (data.IsMachineUnlocked(machineId, levelId), data.GetMachineCount(machineId));
    }

    public static void ShowLocks(GameObject?[] locks, bool unlocked, int count)
    {
        for (var i = 0; i < locks.Length; i++)
        {
            locks[i]?.SetActive(!unlocked || i >= count);
        }
    }
}
