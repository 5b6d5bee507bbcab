/*
 * Wins an event level, damages the levels in the event save on disk, then starts the game again on
 * the same folder. The levels held are noted from the file before the damage and compared with
 * what the running EventDataController returns afterwards. The file is edited only between Quit
 * and Restart, while no game is running that could write over it. EventSave does the decoding,
 * both before the damage and for the final check.
 */
using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.App;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The event save damaged after an event level was won: an appliance's or an ingredient's level that does not read
/// never reads below the level it was held at, the level won stays won, and the damaged file is kept.
/// </summary>
public sealed class UnreadEventSaveTests
{
    /// <summary>
    /// The file's bytes go through TextOf before parsing; BytesOf is the way back, used when the
    /// damaged record is written.
    /// </summary>
    static JsonObject EventSave(string folder) =>
        JsonNode.Parse(DataFolderDamageTableTests.TextOf(EventDataController.DataFileName,
            File.ReadAllBytes(Path.Combine(folder, EventDataController.DataFileName))))!.AsObject();

    [Theory]
    [InlineData("machineStates", "missing")]
    [InlineData("machineStates", "text")]
    [InlineData("ingredientStates", "missing")]
    [InlineData("ingredientStates", "text")]
    public void A_lost_level_in_the_event_save_reads_no_lower_than_it_was_held(string list, string how)
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayEvent();
        player.CookInRestaurant51();
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);
        player.Quit();

        var path = Path.Combine(player.DataFolder, EventDataController.DataFileName);
        var record = EventSave(player.DataFolder);
        // OfType passes over entries that are not objects, so the loop below can edit each one it
        // gets.
        var entries = record[list]!.AsArray().OfType<JsonObject>().ToList();
        var held = entries.ToDictionary(e => (int)e["id"]!, e => (int)e["level"]!);
        // Every entry's level, so whichever the level reads counts.
        foreach (var entry in entries)
        {
            if (how == "missing") entry.Remove("level");
            else entry["level"] = "x";
        }
        // Held in a variable so that the kept copy can later be compared with these exact bytes.
        var damaged = DataFolderDamageTableTests.BytesOf(EventDataController.DataFileName, record.ToJsonString());
        File.WriteAllBytes(path, damaged);

        player.Restart();
        player.PlayEvent();
        // Asked of the live controller once the event is being played, so it is the level the game
        // uses that counts, not the file's text.
        var levels = list == "machineStates"
            ? held.Keys.ToDictionary(id => id, id => EventDataController.Instance!.GetMachineLevel(id))
            : held.Keys.ToDictionary(id => id, id => EventDataController.Instance!.GetIngredientLevel(id));
        player.Quit();

        // Reading higher than held is allowed; only a drop is listed, so a level held at 2 and
        // read as 1 gives "id: 2 became 1".
        var below = held.Where(h => levels[h.Key] < h.Value).Select(h => $"{h.Key}: {h.Value} became {levels[h.Key]}").ToList();
        Assert.True(below.Count == 0, $"{list} {how}: " + string.Join(", ", below));
        // Read from disk after the second Quit. Single also fails the test if the won level's
        // entry is gone or appears twice.
        Assert.Equal(1, EventSave(player.DataFolder)["levelStates"]!.AsArray().OfType<JsonObject>()
            .Where(l => (int)l["chapterId"]! == 51 && (int)l["id"]! == 1).Select(l => (int)l["level"]!).Single());
        // One existing copy must match the damaged file byte for byte, so a copy that was repaired
        // or rewritten does not count.
        Assert.Contains(DataFolderDamageTableTests.KeptCopies(path), copy => File.Exists(copy) && File.ReadAllBytes(copy).AsSpan().SequenceEqual(damaged));
    }
}
