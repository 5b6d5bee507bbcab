using System.Text.Json;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Core;

/// <summary>
/// Reads every kitchen, variant and level file of a content set at once, so a file that does not read stops the App
/// at start rather than leaving an empty scene or a level of defaults the first time a player reaches it.
/// </summary>
public static class ContentFaults
{
    public static readonly IReadOnlyList<string> LevelFolders = ["LevelsData", "Events/LevelsData"];

    /// <summary>Each fault as "file: what is wrong", in file order; empty when every file reads.</summary>
    public static IReadOnlyList<string> Find(IResources resources, KitchenFiles kitchens)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(kitchens);
        var faults = new List<string>(kitchens.Faults());
        foreach (var folder in LevelFolders)
        {
            foreach (var level in resources.LoadAll(folder))
            {
                if (LevelFault(level.Text) is { } fault)
                    faults.Add(level.Path + ".json: " + fault);
            }
        }
        return faults;
    }

    private static string? LevelFault(string text)
    {
        if (!text.TrimStart().StartsWith('{'))
            return "does not read: not a JSON object";
        LevelData level;
        try
        {
            level = JsonRecords.FromJson<LevelData>(text);
        }
        catch (JsonException e)
        {
            return "does not read: " + e.Message;
        }
        return ConfigRecords.Problem(level) is { } problem ? "is unusable: " + problem : null;
    }
}
