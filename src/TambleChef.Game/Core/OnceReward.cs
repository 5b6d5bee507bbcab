namespace TambleChef.Game.Core;

/// <summary>
/// What a reward taken once per account paid into this save: the sign-in reward, a restaurant's completion reward,
/// an achievement's tier, a booster's free sample. Kept in the save, so when two phones of one account both took it
/// before their copies met, the merge can tell how much of the grant is there twice (<see cref="CloudMerge"/>).
/// </summary>
public sealed class OnceReward
{
    public const string Login = "login";

    public static string Restaurant(int chapter) => "restaurant_" + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An achievement's tier, counted from 1.</summary>
    public static string Achievement(string name, int tier) => "achievement_" + name + "_" + tier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string FreeSample(int itemId) => "free_" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string id = "";
    public int gold;
    public int ruby;

    /// <summary>Seconds of unlimited energy it granted.</summary>
    public int unlimitedSeconds;

    /// <summary>Where the unlimited-energy period ended right after the grant (seconds since 2000): its seconds run up to here.</summary>
    public double unlimitedEnd;

    public int[] itemIds = [];
    public int[] itemAmounts = [];

    /// <summary>Of this note and another of the same reward, the larger coins, rubies and boosters of each kind.</summary>
    public void KeepLargerAmounts(OnceReward other)
    {
        gold = Math.Max(gold, other.gold);
        ruby = Math.Max(ruby, other.ruby);
        var ids = (itemIds ?? []).Union(other.itemIds ?? []).ToArray();
        var amounts = ids.Select(id => Math.Max(ItemAmount(id), other.ItemAmount(id))).ToArray();
        (itemIds, itemAmounts) = (ids, amounts);
    }

    public int ItemAmount(int itemId)
    {
        int total = 0;
        if (itemIds is null || itemAmounts is null) return 0;
        for (int i = 0; i < Math.Min(itemIds.Length, itemAmounts.Length); i++)
            if (itemIds[i] == itemId) total = Saturating.Add(total, Math.Max(0, itemAmounts[i]));
        return total;
    }
}
