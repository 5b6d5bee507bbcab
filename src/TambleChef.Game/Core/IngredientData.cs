namespace TambleChef.Game.Core;

/// <summary>An ingredient's configuration, with values per upgrade level 1 to 3. No defaults.</summary>
public sealed class IngredientData
{
    public int id;
    public string ingredientName = "";
    public int level;
    public int unlock;
    public int[] golds = [];
    public int[] upgradePrices = [];
    public int[] rewardExps = [];

    /// <summary>Price shown once the ingredient is at the top level.</summary>
    public const int MaxLevelPrice = 1000000;

    public bool IsUnlocked(int highestLevel) => highestLevel >= unlock;

    int SavedLevel => DataController.Instance?.GetIngredientLevel(id) ?? 1;

    public int Gold() => Gold(SavedLevel);
    public int GetUpgradedGoldValue() => GetUpgradedGoldValue(SavedLevel);
    public int UpgradePrice() => UpgradePrice(SavedLevel);
    public int RewardExp() => RewardExp(SavedLevel);

    // The same look-ups at a given upgrade level.
    public int Gold(int level) => ConfigArrays.At(golds, ConfigArrays.ClampLevel(level) - 1);
    public int GetUpgradedGoldValue(int level) => ConfigArrays.At(golds, Math.Min(ConfigArrays.ClampLevel(level), 2));
    public int UpgradePrice(int level) => level > 2 ? MaxLevelPrice : ConfigArrays.At(upgradePrices, ConfigArrays.ClampLevel(level));
    public int RewardExp(int level) => ConfigArrays.At(rewardExps, ConfigArrays.ClampLevel(level));
}
