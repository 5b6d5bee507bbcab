namespace TambleChef.Game.Menus;

/// <summary>Booster ids. Reward lists also use 100400 (coins), 100500 (rubies) and 100600
/// (minutes of unlimited energy), which are not boosters and never held in stock.</summary>
public enum ItemType
{
    Anti_OverCook = 100000,
    Double_Coin = 110000,
    Instant_Cook = 120000,
    Pudding = 101000,
    Add_Customers = 100100,
    Add_Seconds = 100200,
    Second_Chance = 100300,
    IceCream = 102000,
    AutoServe = 130000,
}
