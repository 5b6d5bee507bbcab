namespace TambleChef.Game.LiveOps;

/// <summary>One achievement's definition: the counts to reach and the rubies paid for tiers 1, 2 and 3.</summary>
public sealed class AchivementDataDefault
{
    public string id = "";
    public string AchivementName = "";
    public string AchivementDes = "";
    public int[] Target = [];
    public int[] Reward = [];
}
