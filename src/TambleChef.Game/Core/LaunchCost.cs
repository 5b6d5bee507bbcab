using TambleChef.Engine.Logging;

namespace TambleChef.Game.Core;

/// <summary>
/// What a level's launch took from the save: a unit of energy (with the refill stamp as it was) and the boosters taken
/// from stock. Kept by the scene switch, so a level scene that fails to build gives it back.
/// </summary>
public sealed class LaunchCost
{
    readonly bool tookEnergy;
    readonly int energyBefore;
    readonly double stampBefore;
    readonly int[] boosters;
    bool given;

    LaunchCost(bool tookEnergy, int energyBefore, double stampBefore, int[] boosters)
    {
        this.tookEnergy = tookEnergy;
        this.energyBefore = energyBefore;
        this.stampBefore = stampBefore;
        this.boosters = boosters;
    }

    /// <summary>
    /// Takes a unit of energy (unless <paramref name="energy"/> is false) and one of each booster in stock, and says so.
    /// Only what was in stock is noted, so giving back never makes a booster the launch did not take.
    /// </summary>
    public static LaunchCost Take(DataController data, bool energy, IEnumerable<int> boosters)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(boosters);
        var taken = new List<int>();
        foreach (int id in boosters)
        {
            if (data.GetItemQuantity(id) <= 0) continue;
            data.UseItem(id, 1);
            taken.Add(id);
        }
        var cost = new LaunchCost(energy, data.Energy, data.EnergyTimeStamp, [.. taken]);
        if (energy) data.Energy -= 1;
        return cost;
    }

    /// <summary>Gives back what <see cref="Take"/> took, once, and saves it.</summary>
    public void GiveBack()
    {
        if (given || DataController.Instance is not { gameData: not null } data) return;
        given = true;
        if (tookEnergy)
        {
            data.IncreaseOneEnergy();
            // The unit spent from a full bar started a refill; given back, the bar is as it was.
            if (data.Energy == energyBefore) data.EnergyTimeStamp = stampBefore;
        }
        foreach (int id in boosters) data.AddItem(id, 1);
        data.SaveData(true);
        Log.Info("The level did not start: its energy and boosters are given back");
    }
}
