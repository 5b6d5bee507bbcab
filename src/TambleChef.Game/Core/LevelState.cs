using System.Text.Json.Serialization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>Save entry of the stages cleared on one level (0 to 3, also its stars).</summary>
public sealed class LevelState
{
    [WhenUnread(Unread.Key)]
    public int chapterId;
    [WhenUnread(Unread.Key)]
    public int id;
    [WhenUnread(Unread.Empty)]
    public int level;

    public LevelState() { }

    public LevelState(int chapter, int id)
    {
        chapterId = chapter;
        this.id = id;
    }

    /// <summary>Writes are capped at three stages.</summary>
    [JsonIgnore]
    public int Level
    {
        get => level;
        set => level = Math.Min(3, value);
    }
}
