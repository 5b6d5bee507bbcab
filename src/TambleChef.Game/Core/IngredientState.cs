using System.Text.Json.Serialization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>Save entry of an ingredient's upgrade level.</summary>
public sealed class IngredientState
{
    [WhenUnread(Unread.Key)]
    public int id;
    [WhenUnread(Unread.Paid)]
    public int level;

    public IngredientState() { }

    public IngredientState(int id, int level)
    {
        this.id = id;
        this.level = level;
    }

    /// <summary>Writes are capped at the top upgrade level 3.</summary>
    [JsonIgnore]
    public int Level
    {
        get => level;
        set => level = Math.Min(3, value);
    }
}
