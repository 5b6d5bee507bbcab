namespace TambleChef.Game.LiveOps;

/// <summary>The daily reward table: week 1 days 1-7 first, four weeks that repeat.</summary>
public sealed class DailyRewardObjects
{
    public List<DailyReward> DailyReward = new();
}
