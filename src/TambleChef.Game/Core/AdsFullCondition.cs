namespace TambleChef.Game.Core;

/// <summary>When one player segment may see interstitials.</summary>
public sealed class AdsFullCondition
{
    public int Chap;
    public int Level;
    public int PauseCount;
    public int FailCount;
    public int WinCount;
    public int TimeCheck;
}
