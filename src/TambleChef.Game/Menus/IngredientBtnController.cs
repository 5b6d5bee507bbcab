/*
 * Gives the shared upgrade button its ingredient side: the overrides hand the base class the id,
 * the kind and the unlocked flag, and a tap goes to Select.
 */
namespace TambleChef.Game.Menus;

/// <summary>An ingredient's button in the ingredient-upgrade tab.</summary>
public sealed class IngredientBtnController : UpgradeBtnController
{
    public int ingredientId;
    public bool isIngredientUnlocked;

    internal override UpgradeKind Kind => UpgradeKind.Ingredient;

    public override int ItemId => ingredientId;

    protected override bool Unlocked { get => isIngredientUnlocked; set => isIngredientUnlocked = value; }

    public void OnSelectIngredient() => Select();
}
