using TambleChef.Engine.Objects;

namespace TambleChef.Game.Menus;

/// <summary>The ingredient-upgrade tab of a restaurant's pop-up.</summary>
public sealed class IngredientUpgradeController : UpgradeTab
{
    public IngredientUpgradeController Spawn(Transform parent) => SpawnCopy(this, parent);

    public bool IsIngredientUpgradeAvailable() =>
        AnyUpgradeAvailable((d, id) => d.IsIngredientUnlocked(id, -1), (d, id) => d.GetIngredientUpgradeCost(id), (d, id) => d.GetIngredientLevel(id));
}
