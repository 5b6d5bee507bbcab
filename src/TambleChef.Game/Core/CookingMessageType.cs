namespace TambleChef.Game.Core;

/// <summary>
/// Kinds of bus message. The numbers are stored by tutorial-event and quest assets, so they never change.
/// </summary>
public enum CookingMessageType
{
    /// <summary>Goals banner closed. Data: [objective type, limit type, condition type, chapter, level id].</summary>
    OnGameStart = 0,
    /// <summary>Stage over, spawning stopped. No data.</summary>
    OnGameEnd = 1,
    /// <summary>Stage won. Data: [stored stars, burned foods, thrown foods, unserved customers].</summary>
    OnWinGame = 2,
    /// <summary>Kept for the asset numbering; nothing sends it.</summary>
    OnLoseGame = 3,
    /// <summary>Combo count reached 3. No data.</summary>
    OnCombo3 = 4,
    /// <summary>Combo count reached 4. No data.</summary>
    OnCombo4 = 5,
    /// <summary>Combo count reached 5. No data.</summary>
    OnCombo5 = 6,
    /// <summary>Coin balance about to change. Data: [new minus old balance].</summary>
    OnCoinChange = 7,
    /// <summary>Stage condition broken. Data: [condition type, position] or [condition type, position, trash bin].</summary>
    OnConditionViolate = 11,
    /// <summary>Heart icon of a seated customer shown. Data: [icon position].</summary>
    HeartGoal = 12,
    /// <summary>A booster was used up. Data: [booster id].</summary>
    OnUseItem = 13,
    /// <summary>Ingredient upgraded. Data: [new level, price paid].</summary>
    OnUpgradeIngredient = 14,
    /// <summary>Appliance upgraded. Data: [new level, price paid].</summary>
    OnUpgradeMachine = 15,
    /// <summary>A dish was ordered. Data: [dish id, order icon position].</summary>
    OnFoodOrder = 101,
    /// <summary>A customer is receiving a dish. No data.</summary>
    OnFoodServed = 151,
    /// <summary>A happy customer left with every order done. No data.</summary>
    OnOrderCompleted = 152,
    /// <summary>The level's heart count went up. No data.</summary>
    OnHeartReceived = 153,
    /// <summary>A level was selected on a level map. Data: [chapter, level id].</summary>
    OnOpenLevelSelect = 201,
    /// <summary>Food burned outside a no-burn stage. Data: [condition type, position, appliance].</summary>
    OnFoodBurned = 301,
}
