using System.Text.Json;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Core;

/// <summary>
/// Reads every file of a content set the game reads at once (kitchens, variants, levels, the configuration records,
/// the language, picture and sound tables), so a file that does not read stops the App at start rather than leaving
/// an empty scene, a level of defaults, a restaurant gone or a table of keys the first time a player reaches it.
/// </summary>
public static class ContentFaults
{
    public static readonly IReadOnlyList<string> LevelFolders = ["LevelsData", "Events/LevelsData"];

    public static readonly IReadOnlyList<string> RestaurantFolders = ["RestaurantsData", "Events/RestaurantsData"];

    /// <summary>The records read whole, each by its path and type.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type)> Records =
    [
        (AchivementController.BuiltInName, typeof(AchivementDataDefaults)),
        ("daily_reward_data", typeof(DailyRewardObjects)),
        ("deviceid_data", typeof(DeviceIdData)),
        ("extrajob_data", typeof(ExtraJobData)),
        ("free_boost_level_data", typeof(FreeBoostLevelData)),
        (IAPPackHelper.CatalogueKey, typeof(Packs)),
        ("item_config", typeof(ItemsData)),
        ("player_classify_data", typeof(PlayerClassifyData)),
        ("version_data", typeof(VersionApp)),
        (PictureTable.ResourceName, typeof(PictureTable.Record)),
        (SoundTable.ResourceName, typeof(SoundTable.Record)),
    ];

    /// <summary>Each fault as "file: what is wrong", in file order; empty when every file reads.</summary>
    public static IReadOnlyList<string> Find(IResources resources, KitchenFiles kitchens)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(kitchens);
        var faults = new List<string>(kitchens.Faults());

        // A file the resources refuse to read (not UTF-8, gone unreadable) names itself; the other folders still count.
        void Reading(Action read)
        {
            try
            {
                read();
            }
            catch (InvalidDataException e)
            {
                faults.Add(e.Message);
            }
        }

        // Each file of the folders, read once: its record's fault, else what the set asks of it beyond the record.
        void EachFileOf(IReadOnlyList<string> folders, Type type, Func<string, string?>? ofTheSet = null)
        {
            foreach (var folder in folders)
            {
                Reading(() =>
                {
                    foreach (var file in resources.LoadAll(folder))
                    {
                        if ((RecordFault(file.Text, type) ?? ofTheSet?.Invoke(file.Text)) is { } fault)
                            faults.Add(file.Path + ".json: " + fault);
                    }
                });
            }
        }

        EachFileOf(LevelFolders, typeof(LevelData));
        // A restaurant of the set plays in one of the set's kitchens (a remote record may name one of a later build).
        var kitchenNames = kitchens.KitchenNames.ToHashSet(StringComparer.Ordinal);
        EachFileOf(RestaurantFolders, typeof(RestaurantData), text =>
            JsonRecords.FromJson<RestaurantData>(text) is { } r && !kitchenNames.Contains(r.sceneName)
                ? $"is unusable: sceneName \"{r.sceneName}\" names no kitchen. Path: $.sceneName"
                : null);
        foreach (var (path, type) in Records)
        {
            Reading(() =>
            {
                if (resources.LoadText(path) is { } text && RecordFault(text, type) is { } fault)
                    faults.Add(path + ".json: " + fault);
            });
        }
        Reading(() =>
        {
            foreach (var table in resources.LoadAll(LocalizationTables.Folder))
            {
                try
                {
                    JsonRecords.ReadTextMap(table.Text, textsOnly: true);
                }
                catch (JsonException e)
                {
                    faults.Add(table.Path + ".json: does not read: " + e.Message);
                }
            }
        });
        return faults;
    }

    private static string? RecordFault(string text, Type type)
    {
        if (!text.TrimStart().StartsWith('{'))
            return "does not read: not a JSON object";
        object record;
        try
        {
            record = JsonRecords.FromJson(text, type);
        }
        catch (JsonException e)
        {
            return "does not read: " + e.Message;
        }
        if (ConfigRecords.Problem(record) is { } problem) return "is unusable: " + problem;
        // A key its reader needs left out would read as an empty value: a catalogue of no boosters, a level of defaults.
        return ConfigRecords.LackedKeys(text, type) is [var lacked, ..] ? "lacks the key " + lacked : null;
    }
}
