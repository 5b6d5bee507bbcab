using System.Globalization;

namespace TambleChef.Game.Core;

/// <summary>One booster of the catalogue; <see cref="unlock"/> names its first level as "chapter_level".</summary>
public sealed class ItemData
{
    public int id;
    public string itemName = "";
    public string unlock = "";
    public int cost;

    /// <summary>[chapter, level id] read from <see cref="unlock"/>; [0, 0] when it is malformed.</summary>
    public int[] GetUnlockCondition()
    {
        var parts = (unlock ?? "").Split('_');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int chapter)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            return [chapter, level];
        return [0, 0];
    }

    /// <summary>A booster of a level 1 is open at once; otherwise once the level before it has a cleared stage.</summary>
    public bool IsUnlock()
    {
        var condition = GetUnlockCondition();
        int chapter = condition[0], level = condition[1];
        if (level == 1) return true;
        if (level < 1) return false;
        var data = DataController.Instance;
        return data is not null && data.GetLevelState(chapter, level - 1) > 0;
    }

    /// <summary>"item_panel_message" with the level id as written and the restaurant's localised name.</summary>
    public string GetItemUnlockMessage()
    {
        var parts = (unlock ?? "").Split('_');
        string chapter = parts.Length > 0 ? parts[0] : "";
        string level = parts.Length > 1 ? parts[1] : "";
        string format = GamePorts.Text("item_panel_message");
        string restaurant = GamePorts.Text("res_name_" + chapter);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, level, restaurant);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
