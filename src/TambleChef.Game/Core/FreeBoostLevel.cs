namespace TambleChef.Game.Core;

/// <summary>A level on which the level map offers a free booster for a video.</summary>
public sealed class FreeBoostLevel
{
    public int chapter;
    public int id;
    public int time;
}
