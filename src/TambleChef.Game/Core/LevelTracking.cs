namespace TambleChef.Game.Core;

/// <summary>A level record: name is chapter_level_stagesCleared, value "start", "win", "lose" or "quit".</summary>
public class LevelTracking : DeviceInfoTracking
{
    public string name = "";
    public string value = "";

    public LevelTracking()
    {
    }

    public LevelTracking(string name, string value)
        : this(TrackingFactsSource.Current(), name, value)
    {
    }

    public LevelTracking(TrackingFacts facts, string name, string value)
        : base(facts)
    {
        this.name = name;
        this.value = value;
        ApplyAccountIds(facts);
    }
}
