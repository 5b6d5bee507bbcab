namespace TambleChef.Game.LiveOps;

/// <summary>Reward-list ids that are not boosters; they share the booster id space.</summary>
public static class RewardIds
{
    public const int Coins = 100400;
    public const int Rubies = 100500;
    public const int UnlimitedEnergy = 100600;
}
