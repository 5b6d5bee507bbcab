/*
 * Fills the shared upgrade tab with ingredient data. The base class runs the flow: a selection
 * stores the button in currentIngredient and calls ShowDetail after 0.1 s, and a paid click
 * reaches UpgradeStep, which raises the level by one and saves. Added here are the lookups for
 * unlocks, costs and levels, and the coin values shown.
 */
using System.Globalization;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The ingredient-upgrade tab of a restaurant's pop-up: an ingredient's coin value by level.</summary>
public sealed class IngredientUpgradeController : ItemUpgradeTab<IngredientBtnController>
{
    public IngredientBtnController[] ingredientBtns = [];
    public IngredientBtnController? currentIngredient;

    internal override UpgradeKind Kind => UpgradeKind.Ingredient;

    protected override IngredientBtnController[] Buttons => ingredientBtns;

    protected override IngredientBtnController? Current { get => currentIngredient; set => currentIngredient = value; }

    protected override float? DetailDelay => 0.1f;

    public IngredientUpgradeController Spawn(Transform parent) => SpawnCopy(this, parent);

    public bool IsIngredientUpgradeAvailable() =>
        AnyUpgradeAvailable((d, id) => d.IsIngredientUnlocked(id, -1), (d, id) => d.GetIngredientUpgradeCost(id), (d, id) => d.GetIngredientLevel(id));

    public void OnSelectIngredient(IngredientBtnController button) => Select(button);

    protected override void SelectButton(IngredientBtnController button) => button.OnSelectIngredient();

    /// <summary>
    /// Takes no coins itself: OnClickUpgrade or the ruby offer has charged before UpgradeStep leads
    /// here. The null delay redraws the button and the detail on the next frame.
    /// </summary>
    public void UpgradeIngredient() => Upgrade(null);

    protected override void UpgradeStep() => UpgradeIngredient();

    protected override void ShowDetail()
    {
        base.ShowDetail();
        if (currentIngredient is not { } item) return;
        var data = DataController.Instance!;
        if (currentValueText is not null) currentValueText.Value = data.GetIngredientValue(item.ingredientId).ToString(CultureInfo.InvariantCulture);
        // At level 3 there is no next value, and the base call has already hidden nextRows.
        if (item.Level < MaxLevel && nextValueText is not null)
            nextValueText.Value = data.GetIngredientUpgradeValue(item.ingredientId).ToString(CultureInfo.InvariantCulture);
    }
}
