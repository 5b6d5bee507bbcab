using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// What a reward taken once per account paid into this save: the sign-in reward, a restaurant's completion reward,
/// an achievement's tier, a booster's free sample, a key box of a level map. Kept in the save, so when two phones of one account both took it
/// before their copies met, the merge can tell how much of the grant is there twice (<see cref="CloudMerge"/>).
/// </summary>
public sealed class OnceReward
{
    public const string Login = "login";

    public static string Restaurant(int chapter) => "restaurant_" + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the id names a restaurant's completion reward.</summary>
    public static bool IsRestaurant(string? id) => id is not null && id.StartsWith("restaurant_", StringComparison.Ordinal);

    /// <summary>An achievement's tier, counted from 1.</summary>
    public static string Achievement(string name, int tier) => "achievement_" + name + "_" + tier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key box at a restaurant's gate (the last level of its segment).</summary>
    public static string KeyBox(int chapter, int gate) =>
        "keybox_" + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + gate.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the id names a level map's key box.</summary>
    public static bool IsKeyBox(string? id) => id is not null && id.StartsWith("keybox_", StringComparison.Ordinal);

    public static string FreeSample(int itemId) => "free_" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [WhenUnread(Unread.Key)]
    public string id = "";
    [WhenUnread(Unread.Empty)]
    public int gold;
    [WhenUnread(Unread.Empty)]
    public int ruby;

    /// <summary>Seconds of unlimited energy it granted.</summary>
    [WhenUnread(Unread.Empty)]
    public int unlimitedSeconds;

    /// <summary>Where the unlimited-energy period ended right after the grant (seconds since 2000): its seconds run up to here.</summary>
    [WhenUnread(Unread.Empty)]
    public double unlimitedEnd;

    [WhenUnread(Unread.Empty)]
    public int[] itemIds = [];
    [WhenUnread(Unread.Empty)]
    public int[] itemAmounts = [];

    /// <summary>
    /// When the grant's seconds lie in more than one stretch (part paid on another phone, the rest here), each stretch's
    /// end and seconds; empty when they are the one stretch up to <see cref="unlimitedEnd"/>.
    /// </summary>
    [WhenUnread(Unread.Empty)]
    [AddedLater(1)]
    public double[] unlimitedPartEnds = [];

    [WhenUnread(Unread.Empty)]
    [AddedLater(1)]
    public int[] unlimitedPartSeconds = [];

    /// <summary>The stretches the grant's seconds lie in, each by its end and seconds, earliest first.</summary>
    public List<(double End, int Seconds)> UnlimitedParts()
    {
        if (unlimitedPartEnds is { Length: > 0 } ends && unlimitedPartSeconds is { } seconds && seconds.Length == ends.Length)
            return ends.Zip(seconds, (e, s) => (End: e, Seconds: s)).Where(p => p.Seconds > 0).OrderBy(p => p.End).ToList();
        return unlimitedSeconds > 0 ? [(unlimitedEnd, unlimitedSeconds)] : [];
    }

    /// <summary>Notes the grant's seconds as lying in these stretches.</summary>
    public void SetUnlimitedParts(IEnumerable<(double End, int Seconds)> parts)
    {
        var list = parts.Where(p => p.Seconds > 0).OrderBy(p => p.End).ToList();
        unlimitedSeconds = list.Aggregate(0, (sum, p) => Saturating.Add(sum, p.Seconds));
        unlimitedEnd = list.Count > 0 ? list[^1].End : 0;
        bool apart = list.Count > 1;
        unlimitedPartEnds = apart ? [.. list.Select(p => p.End)] : [];
        unlimitedPartSeconds = apart ? [.. list.Select(p => p.Seconds)] : [];
    }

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
