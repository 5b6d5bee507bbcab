namespace TambleChef.Game.Core;

/// <summary>A screen record: the scene that has just been shown.</summary>
public class ScreenDataTracking : DeviceInfoTracking
{
    public string screenName = "";

    public ScreenDataTracking()
    {
    }

    public ScreenDataTracking(string screenName)
        : this(TrackingFactsSource.Current(), screenName)
    {
    }

    public ScreenDataTracking(TrackingFacts facts, string screenName)
        : base(facts)
    {
        this.screenName = screenName;
        ApplyAccountIds(facts);
    }
}
