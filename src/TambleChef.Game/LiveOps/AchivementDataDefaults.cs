namespace TambleChef.Game.LiveOps;

/// <summary>The achievement definitions, remote key "achivement_datas" with the built-in "achivement".</summary>
public sealed class AchivementDataDefaults
{
    public List<AchivementDataDefault> Achivement = new();
}
