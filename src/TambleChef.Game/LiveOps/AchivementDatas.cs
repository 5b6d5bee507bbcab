namespace TambleChef.Game.LiveOps;

/// <summary>Achievement progress carried inside the player's save.</summary>
public sealed class AchivementDatas
{
    public List<AchivementData> ListAchivementData = new();
}
