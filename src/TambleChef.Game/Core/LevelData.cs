using TambleChef.Engine.Json;
namespace TambleChef.Game.Core;

/// <summary>
/// One level's configuration. Every per-stage array is read at min(2, stages cleared), so a fully
/// cleared level keeps its third stage. Reading the stages adds a 0 entry to the save for a level
/// never played.
/// </summary>
public sealed class LevelData
{
    public int chapter = 1;
    public int id = 1;
    public int key = 1;

    /// <summary>
    /// Content intent, not read in play: how many steps of the restaurant's recommended upgrade order
    /// (`shopUpgradeProgress`) a player is expected to have bought when playing this level: the steps that the
    /// coins of the restaurant's earlier levels pay for, each of their stages won once at its smallest reward.
    /// </summary>
    [MayBeLeftOut]
    public int upgradeSteps;
    public int[] objectiveType = [1, 1, 1];
    public int[] objective = [10, 10, 10];
    public int[] limitType = [1, 1, 1];
    public int[] limit = [10, 10, 10];
    public int[] conditionType = [1, 1, 1];
    public int[] experiences = [50, 50, 50];
    public string[] waves = [];
    public string[] foodSpawnPercents = [];
    public float[] customerSpeed = [0, 0, 0];
    public int[] customerIntervals = [5, 5, 4];
    public int[] customerWaitTime = [30, 30, 30];

    /// <summary>A record of its own with the same values: no array is shared.</summary>
    public LevelData Copy()
    {
        var copy = (LevelData)MemberwiseClone();
        copy.objectiveType = (int[])objectiveType?.Clone()!;
        copy.objective = (int[])objective?.Clone()!;
        copy.limitType = (int[])limitType?.Clone()!;
        copy.limit = (int[])limit?.Clone()!;
        copy.conditionType = (int[])conditionType?.Clone()!;
        copy.experiences = (int[])experiences?.Clone()!;
        copy.waves = (string[])waves?.Clone()!;
        copy.foodSpawnPercents = (string[])foodSpawnPercents?.Clone()!;
        copy.customerSpeed = (float[])customerSpeed?.Clone()!;
        copy.customerIntervals = (int[])customerIntervals?.Clone()!;
        copy.customerWaitTime = (int[])customerWaitTime?.Clone()!;
        return copy;
    }

    int StagesCleared() => DataController.Instance?.GetLevelState(chapter, id) ?? 0;

    int Stage() => Math.Clamp(StagesCleared(), 0, 2);

    public int ObjectiveType() => ConfigArrays.At(objectiveType, Stage());
    public int Objective() => ConfigArrays.At(objective, Stage());
    public int LimitType() => ConfigArrays.At(limitType, Stage());
    public int Limit() => ConfigArrays.At(limit, Stage());
    public int ConditionType() => ConfigArrays.At(conditionType, Stage());
    public int GetRewardExperience() => ConfigArrays.At(experiences, Stage());
    public string GetCurrentWave() => ConfigArrays.At(waves, Stage());
    public string GetFoodSpawnPercent() => ConfigArrays.At(foodSpawnPercents, Stage());
    public float GetCustomerSpeed() => ConfigArrays.At(customerSpeed, Stage());
    public int GetCustomerAppearInterval() => ConfigArrays.At(customerIntervals, Stage());

    /// <summary>Patience of the stage, 5 s shorter at tier 1 and 5 s longer at tier -1.</summary>
    public int GetCustomerWaitTime()
    {
        int wait = ConfigArrays.At(customerWaitTime, Stage());
        return (PlayerClassifyController.Instance?.GetPlayerTier() ?? 0) switch
        {
            1 => wait - 5,
            -1 => wait + 5,
            _ => wait,
        };
    }

    public bool IsKeyGranted() => StagesCleared() >= key;

    public bool IsJustGrantKey() => StagesCleared() == key;
}
