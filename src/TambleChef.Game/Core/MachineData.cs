namespace TambleChef.Game.Core;

/// <summary>An appliance's configuration, with values per upgrade level 1 to 3.</summary>
public sealed class MachineData
{
    public int id;
    public string machineName = "";
    public int level = 1;
    public int unlock = 1;
    public int[] machineCounts = [1, 2, 3];
    public float[] workTimes = [];
    public int[] upgradePrices = [];
    public int[] rewardExps = [];

    /// <summary>Price shown once the appliance is at the top level.</summary>
    public const int MaxLevelPrice = 10000000;

    public bool IsUnlocked(int highestLevel) => highestLevel >= unlock;

    int SavedLevel => DataController.Instance?.GetMachineLevel(id) ?? 1;

    public int MachineCount() => MachineCount(SavedLevel);
    public int NextLevelMachineCount() => NextLevelMachineCount(SavedLevel);
    public float WorkTime() => WorkTime(SavedLevel);
    public float NextLevelWorkTime() => NextLevelWorkTime(SavedLevel);
    public int UpgradePrice() => UpgradePrice(SavedLevel);
    public int RewardExp() => RewardExp(SavedLevel);

    // The same look-ups at a given upgrade level (the event restaurants pass the main save's level).
    public int MachineCount(int level) => ConfigArrays.At(machineCounts, ConfigArrays.ClampLevel(level) - 1);
    public int NextLevelMachineCount(int level) => ConfigArrays.At(machineCounts, Math.Min(ConfigArrays.ClampLevel(level), 2));
    public float WorkTime(int level) => ConfigArrays.At(workTimes, ConfigArrays.ClampLevel(level) - 1);
    public float NextLevelWorkTime(int level) => ConfigArrays.At(workTimes, Math.Min(ConfigArrays.ClampLevel(level), 2));
    public int UpgradePrice(int level) => level > 2 ? MaxLevelPrice : ConfigArrays.At(upgradePrices, ConfigArrays.ClampLevel(level));
    public int RewardExp(int level) => ConfigArrays.At(rewardExps, ConfigArrays.ClampLevel(level));
}
