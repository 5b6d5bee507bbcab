/*
 * Pairs the data calls, texts, message type and payment id of appliance upgrades and of ingredient
 * upgrades in two static instances, so code handed an UpgradeKind can run the same steps for
 * either without branching.
 */
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The look-ups and names in which appliance upgrades and ingredient upgrades differ.</summary>
internal sealed record UpgradeKind(
    Func<int, bool> IsUnlocked,
    Func<int, int> Level,
    Action<int, int> SetLevel,
    Func<int, int> Price,
    Func<int> RecommendedId,
    Func<int, string> Name,
    string LockedKey,
    string LockedFallback,
    string Source,
    CookingMessageType Message,
    Func<int, int, string> PaymentId)
{
    /// <summary>
    /// Read anew inside each delegate, so the two instances can be built before a DataController
    /// exists; only calling a delegate needs one.
    /// </summary>
    static DataController Data => DataController.Instance!;

    /// <summary>
    /// Arguments go by position, and several neighbours share a type (Level and Price, the three
    /// strings), so a swapped pair would still compile.
    /// </summary>
    public static readonly UpgradeKind Machine = new(
        id => Data.IsMachineUnlocked(id, -1),
        id => Data.GetMachineLevel(id),
        (id, level) => Data.SetMachineLevel(id, level),
        id => Data.GetMachineUpgradeCost(id),
        () => Data.GetRecommendMachineUpgradeId(),
        id => Data.GetMachineName(id),
        "unlock_machin_panel_message", "Continue playing to unlock this machine",
        "upgrade_machine", CookingMessageType.OnUpgradeMachine, UpgradePayment.Machine);

    public static readonly UpgradeKind Ingredient = new(
        id => Data.IsIngredientUnlocked(id, -1),
        id => Data.GetIngredientLevel(id),
        (id, level) => Data.SetIngredientLevel(id, level),
        id => Data.GetIngredientUpgradeCost(id),
        () => Data.GetRecommendIngredientUpgradeId(),
        id => Data.GetIngredientName(id),
        "unlock_ingredient_panel_message", "Continue playing to unlock this ingredient",
        "upgrade_ingredient", CookingMessageType.OnUpgradeIngredient, UpgradePayment.Ingredient);
}
