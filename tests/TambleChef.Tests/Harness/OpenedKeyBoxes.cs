using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Harness;

/// <summary>
/// What the save of a player who has come this far holds of the key boxes: every box of a full segment before a
/// restaurant's last gate was opened, so it is noted as paid, and the map reaches past it as it does for that player;
/// and a player who has filled a box has had the first full box's lesson.
/// </summary>
public static class OpenedKeyBoxes
{
    static readonly EmbeddedResources BuiltIn = new(typeof(DataController).Assembly);

    // Each restaurant's gates and the stage of each level that brings its key, read once from the built-in records.
    static readonly Lazy<Dictionary<int, (int[] Gates, Dictionary<int, int> Keys)>> Records = new(() =>
    {
        var all = new Dictionary<int, (int[] Gates, Dictionary<int, int> Keys)>();
        for (int n = 1; BuiltIn.LoadText("RestaurantsData/res_config_" + n) is { Length: >= 12 } text; n++)
        {
            var gates = JsonRecords.FromJson<RestaurantData>(text).levelProgressLock ?? [];
            var keys = new Dictionary<int, int>();
            for (int level = 1; gates.Length > 0 && level <= gates[^1]; level++)
                if (BuiltIn.LoadText($"LevelsData/level_{n}_{level}") is { } record)
                    keys[level] = System.Text.Json.JsonDocument.Parse(record).RootElement.GetProperty("key").GetInt32();
            all[n] = (gates, keys);
        }
        return all;
    });

    /// <summary>Notes the box of every full segment of every restaurant (all its keys in), the last gate's aside.</summary>
    public static GameData WithOpenedKeyBoxes(this GameData save)
    {
        var notes = (save.onceRewards ?? []).ToList();
        bool filled = false;
        foreach (var (chapter, (gates, keys)) in Records.Value)
        {
            for (int g = 0; g < gates.Length; g++)
            {
                int gate = gates[g];
                bool full = Enumerable.Range(1, gate).All(level =>
                    (save.levelStates.FirstOrDefault(s => s.chapterId == chapter && s.id == level)?.level ?? 0) >= keys.GetValueOrDefault(level, 1));
                if (!full) break;
                filled = true;
                string id = OnceReward.KeyBox(chapter, gate);
                if (g < gates.Length - 1 && notes.All(n => n.id != id)) notes.Add(new OnceReward { id = id, ruby = KeyBoxBtnController.BoxRubies });
            }
        }
        save.onceRewards = [.. notes];
        save.completedTutorials ??= [];
        if (filled && !save.completedTutorials.Contains(KeyBoxBtnController.KeyBoxTutorialId)) save.completedTutorials.Add(KeyBoxBtnController.KeyBoxTutorialId);
        return save;
    }
}
