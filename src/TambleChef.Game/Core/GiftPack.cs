namespace TambleChef.Game.Core;

/// <summary>What an accepted gift code gives; booster ids and amounts are parallel arrays.</summary>
public class GiftPack
{
    public int RubyAmount;
    public int GoldAmount;
    public int UnlimitedEnergyTime;
    public int[]? ItemId;
    public int[]? ItemAmount;
}
