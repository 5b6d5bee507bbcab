/*
 * Answers questions about one restaurant's appliances and ingredients by scanning its arrays, and
 * suggests the next upgrade. The per-id getters all go through GetMachine or GetIngredient, while
 * the recommendations walk UpgradePath and compare its targets with the levels DataController
 * reports.
 */
namespace TambleChef.Game.Core;

/// <summary>
/// A restaurant's configuration: its scene, the keys that open it, its level-map gates and its
/// appliances and ingredients. Look-ups by id take the first entry with that id; an id of another
/// restaurant answers the empty value.
/// </summary>
public sealed class RestaurantData
{
    public int id;
    public string restaurantName = "Breakfast Cafe";
    public string sceneName = "Restaurant1";
    public int keyRequired = 15;
    /// <summary>
    /// Order is priority: Recommend returns the first unmet target, so moving a pair changes what
    /// is suggested.
    /// </summary>
    public string shopUpgradeProgress = "";
    public int[] levelProgressLock = [];
    public IngredientData[] ingredients = [];
    public MachineData[] machines = [];

    public MachineData? GetMachine(int machineId)
    {
        // Null entries in the array are skipped rather than ending the search.
        foreach (var machine in machines)
            if (machine is not null && machine.id == machineId) return machine;
        return null;
    }

    public bool IsMachineId(int id) => GetMachine(id) is not null;

    public string GetMachineName(int machineId) => GetMachine(machineId)?.machineName ?? "";
    /// <summary>
    /// This and the getters below answer 0 for an unknown id, which looks the same as a real 0;
    /// IsMachineId tells the two apart.
    /// </summary>
    public float GetWorkTime(int machineId) => GetMachine(machineId)?.WorkTime() ?? 0f;
    public float GetNextLevelWorkTime(int machineId) => GetMachine(machineId)?.NextLevelWorkTime() ?? 0f;
    public int GetMachineUpgradeCost(int machineId) => GetMachine(machineId)?.UpgradePrice() ?? 0;
    public int GetMachineUpgradeExp(int machineId) => GetMachine(machineId)?.RewardExp() ?? 0;
    public int GetMachineCount(int machineId) => GetMachine(machineId)?.MachineCount() ?? 0;
    public int GetNextLevelMachineCount(int machineId) => GetMachine(machineId)?.NextLevelMachineCount() ?? 0;

    public IngredientData? GetIngredient(int ingredientId)
    {
        foreach (var ingredient in ingredients)
            if (ingredient is not null && ingredient.id == ingredientId) return ingredient;
        return null;
    }

    public string GetIngredientName(int ingredientId) => GetIngredient(ingredientId)?.ingredientName ?? "";
    public int GetCurrentIngredientValue(int ingredientId) => GetIngredient(ingredientId)?.Gold() ?? 0;
    public int GetUpgradeIngredientValue(int ingredientId) => GetIngredient(ingredientId)?.GetUpgradedGoldValue() ?? 0;
    public int GetIngredientUpgradeExp(int ingredientId) => GetIngredient(ingredientId)?.RewardExp() ?? 0;
    public int GetIngredientUpgradeCost(int ingredientId) => GetIngredient(ingredientId)?.UpgradePrice() ?? 0;

    /// <summary>The first pair of the upgrade path not yet reached, appliance or ingredient; -1 when none.</summary>
    public int GetRecommendUpgradeId() => Recommend(machines: true, ingredients: true);

    /// <summary>
    /// Appliance pairs are passed over even when unmet, so this can differ from
    /// GetRecommendUpgradeId.
    /// </summary>
    public int GetRecommendIngredientUpgradeId() => Recommend(machines: false, ingredients: true);

    public int GetRecommendMachineUpgradeId() => Recommend(machines: true, ingredients: false);

    /// <summary>
    /// The flags hide the arrays of the same names here. Without a DataController each level counts
    /// as 1, so only targets of 2 or more are suggested. For "101_2-5_3", with appliance 101 at
    /// level 2 and ingredient 5 at level 2, the first pair is met and 5 is returned.
    /// </summary>
    int Recommend(bool machines, bool ingredients)
    {
        var data = DataController.Instance;
        foreach (var (id, target) in UpgradePath())
        {
            // An id that is no appliance here is treated as an ingredient, without checking that
            // the restaurant has it.
            if (IsMachineId(id))
            {
                if (machines && (data?.GetMachineLevel(id) ?? 1) < target) return id;
            }
            else if (ingredients && (data?.GetIngredientLevel(id) ?? 1) < target)
            {
                return id;
            }
        }
        return -1;
    }

    /// <summary>The pairs "id_level" joined by "-"; a malformed pair is skipped.</summary>
    public IEnumerable<(int Id, int Level)> UpgradePath()
    {
        // Runs lazily, parsing pairs only as the caller asks, so Recommend stops at its first hit.
        if (string.IsNullOrEmpty(shopUpgradeProgress)) yield break;
        foreach (var pair in shopUpgradeProgress.Split('-', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('_');
            // "12_2-x_3-7_3" yields (12, 2) and (7, 3). As "-" separates pairs, neither number can
            // be negative.
            if (parts.Length == 2
                && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id)
                && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level))
                yield return (id, level);
        }
    }
}
