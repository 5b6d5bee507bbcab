namespace TambleChef.Game.LiveOps;

/// <summary>Progress of one achievement: its name, the running value and the tiers done.</summary>
public sealed class AchivementData
{
    public string id = "";
    public int CurrentValue;
    public int idDone;
}
