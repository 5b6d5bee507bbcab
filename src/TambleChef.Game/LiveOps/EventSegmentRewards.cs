namespace TambleChef.Game.LiveOps;

/// <summary>What an event restaurant's segment box pays, and what a box that is not yet full previews.</summary>
public static class EventSegmentRewards
{
    /// <summary>The seven boosters of the larger boxes.</summary>
    public static readonly int[] Boosters = [100000, 110000, 120000, 100100, 100200, 100300, 101000];

    public const int SecondChance = 100300;

    public sealed record Reward(int Gold, int Ruby, int UnlimitedMinutes, int[] ItemIds, int[] ItemAmounts);

    /// <summary>The box of the segment whose highest won level is <paramref name="highestLevel"/>; null pays nothing.</summary>
    public static Reward? ForHighestLevel(int highestLevel) => highestLevel switch
    {
        5 => new Reward(0, 0, 60, [SecondChance], [3]),
        10 => new Reward(0, 50, 120, (int[])Boosters.Clone(), Enumerable.Repeat(1, Boosters.Length).ToArray()),
        15 => new Reward(0, 50, 120, (int[])Boosters.Clone(), Enumerable.Repeat(2, Boosters.Length).ToArray()),
        _ => null,
    };

    /// <summary>The preview by highest won level / 5: rubies, minutes and the total booster count; null shows none.</summary>
    public static (int Ruby, int UnlimitedMinutes, int ItemCount)? Preview(int highestLevel) => (highestLevel / 5) switch
    {
        0 => (0, 60, 3),
        1 => (50, 120, 7),
        2 => (50, 120, 14),
        _ => null,
    };
}
