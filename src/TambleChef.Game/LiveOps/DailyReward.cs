namespace TambleChef.Game.LiveOps;

/// <summary>One day's reward: a reward id (coins, rubies, unlimited-energy minutes or a booster) and its amount.</summary>
public sealed class DailyReward
{
    public int ItemID;
    public int Quantity;
}
