using System.Globalization;

namespace TambleChef.Game.Play;

/// <summary>
/// The arithmetic a stage is judged by: limit, condition, objective, reward and the texts built from them.
/// Kept free of scene objects so the level controller and its tests share one definition.
/// </summary>
public static class StageRules
{
    public const int ObjectiveCoins = 1;
    public const int ObjectiveHearts = 2;
    public const int ObjectiveDishes = 3;

    public const int LimitSeconds = 1;
    public const int LimitCustomers = 2;

    public const int ConditionNoBurn = 1;
    public const int ConditionNoThrow = 2;
    public const int ConditionNoUnserved = 3;

    /// <summary>True while the stage's limit is not reached.</summary>
    public static bool LimitNotReached(int limitType, int limit, float playTime, int bonusTime,
        int totalServerCustomer, int bonusCustomer) => limitType switch
    {
        LimitCustomers => totalServerCustomer < limit + bonusCustomer,
        LimitSeconds => playTime < limit + bonusTime,
        _ => true,
    };

    /// <summary>The key of the words that say how the stage's rule was broken; null for a stage with none.</summary>
    public static string? BrokenRuleKey(int conditionType) => conditionType switch
    {
        ConditionNoBurn => "reason_item_burn",
        ConditionNoThrow => "reason_item_threw",
        ConditionNoUnserved => "reason_item_cusleft",
        _ => null,
    };

    /// <summary>True while the stage's condition is kept.</summary>
    public static bool ConditionKept(int conditionType, int burned, int thrown, int unserved) => conditionType switch
    {
        ConditionNoBurn => burned == 0,
        ConditionNoThrow => thrown == 0,
        ConditionNoUnserved => unserved == 0,
        _ => true,
    };

    /// <summary>What the objective is measured on: coins, hearts or dishes served; 0 for an unknown type.</summary>
    public static int Gain(int objectiveType, int totalGold, int totalHeart, int servedCount) => objectiveType switch
    {
        ObjectiveCoins => totalGold,
        ObjectiveHearts => totalHeart,
        ObjectiveDishes => servedCount,
        _ => 0,
    };

    /// <summary>Coins a won stage pays: dish values only count on a coins stage.</summary>
    public static int GoldsReward(int objectiveType, int totalGold, int comboGold, int totalHeart, int servedCount) =>
        objectiveType switch
        {
            ObjectiveCoins => totalGold,
            ObjectiveHearts => comboGold + 10 * totalHeart,
            ObjectiveDishes => comboGold + 5 * servedCount,
            _ => 0,
        };

    /// <summary>The lose panel's progress text; a gain short of the objective is shown in red.</summary>
    public static string ProgressText(int gain, int objective)
    {
        var g = gain.ToString(CultureInfo.InvariantCulture);
        var o = objective.ToString(CultureInfo.InvariantCulture);
        return gain < objective ? "<color=#FF0000>" + g + "</color>/" + o : g + "/" + o;
    }

    /// <summary>The number shown by the limit counter: customers or whole seconds left, seconds never below 0.</summary>
    public static int LimitLeft(int limitType, int limit, float playTime, int bonusTime,
        int totalServerCustomer, int bonusCustomer) => limitType switch
    {
        LimitCustomers => limit + bonusCustomer - totalServerCustomer,
        LimitSeconds => Math.Max(0, limit + bonusTime - (int)playTime),
        _ => 0,
    };

    /// <summary>Chapter, "_", level id, "_", stages cleared at the start: the name analytics and level records use.</summary>
    public static string LevelName(int chapter, int levelId, int levelState) =>
        string.Create(CultureInfo.InvariantCulture, $"{chapter}_{levelId}_{levelState}");

    /// <summary>Preference key of a stage's loss counter: chapter, ".", level id and stage number run together.</summary>
    public static string LossCounterKey(int chapter, int levelId, int levelState) =>
        string.Create(CultureInfo.InvariantCulture, $"{chapter}.{levelId}{levelState + 1}");

    /// <summary>Level id, ".", stage number: the "Level" user property of analytics.</summary>
    public static string StageText(int levelId, int levelState) =>
        string.Create(CultureInfo.InvariantCulture, $"{levelId}.{levelState + 1}");

    /// <summary>The continue booster to offer when a stage stops short of its objective.</summary>
    public static int ContinueOffer(bool conditionKept, int limitType)
    {
        if (!conditionKept)
        {
            return 100300;
        }

        return limitType == LimitSeconds ? 100200 : 100100;
    }
}
