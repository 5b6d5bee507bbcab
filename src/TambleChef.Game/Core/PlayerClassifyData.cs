namespace TambleChef.Game.Core;

/// <summary>Segment thresholds and the ad rules of each segment 0 to 4 ("player_classify_data").</summary>
public sealed class PlayerClassifyData
{
    public float moneyThreshold = 5.99f;
    public int[] keyThresholds = [15, 35];
    public AdsSettings[] adsSettingsCollection = [];
    public AdsFullCondition[] adsFullConditions = [];

    /// <summary>Number of player segments; both ad arrays hold one entry per segment.</summary>
    public const int SegmentCount = 5;
}
