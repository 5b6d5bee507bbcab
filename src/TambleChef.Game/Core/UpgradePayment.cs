using System.Globalization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// What the player paid for one level of an appliance or an ingredient (coins, or coins and rubies through the ruby
/// offer, which takes every coin, or nothing for a tutorial's gift) or of the ice-cream truck (rubies). Kept in the
/// save, so when two phones of one account bought the same level before their copies met, the merge pays it once
/// (<see cref="CloudMerge"/>).
/// </summary>
public sealed class UpgradePayment
{
    /// <summary>Coins the ruby offer takes a ruby for: what a ruby is worth when two payments are weighed.</summary>
    public const int CoinsPerRuby = 20;

    public static string Machine(int machineId, int level) => "machine_" + Text(machineId) + "_" + Text(level);

    public static string Ingredient(int ingredientId, int level) => "ingredient_" + Text(ingredientId) + "_" + Text(level);

    /// <summary>The ice-cream truck's level reached.</summary>
    public static string IceCream(int level) => "icecream_" + Text(level);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [WhenUnread(Unread.Key)]
    public string id = "";
    [WhenUnread(Unread.Empty)]
    public int gold;
    [WhenUnread(Unread.Empty)]
    public int ruby;

    /// <summary>The payment in coins, a ruby at <see cref="CoinsPerRuby"/>.</summary>
    public long Worth() => Math.Max(0, gold) + (long)Math.Max(0, ruby) * CoinsPerRuby;

    /// <summary>
    /// Of two payments of one level, the one that stays: the larger, and of two worth as much the one with more coins, so
    /// both phones' merges keep the same one whichever copy wins.
    /// </summary>
    public static UpgradePayment Larger(UpgradePayment a, UpgradePayment b)
    {
        long worthA = a.Worth(), worthB = b.Worth();
        return worthB > worthA || (worthB == worthA && b.gold > a.gold) ? b : a;
    }
}
