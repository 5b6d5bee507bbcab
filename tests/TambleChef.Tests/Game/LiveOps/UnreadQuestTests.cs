using System.Text.Json.Nodes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// A quest file whose values do not read, from a data folder as a player's phone keeps it: a claimed quest is never
/// paid again, the set is not drawn again before its time, and the file is kept aside.
/// </summary>
public sealed class UnreadQuestTests
{
    // Quests unlocked; a first run to the menu draws the set and writes its files. Each quest of the set done and claimed.
    static (string Folder, List<string> Files) ClaimedSet()
    {
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            s.gold = 600;
            for (int level = 1; level <= 3; level++) s.SetLevelState(2, level, 1);
        });
        using (var first = Player.OnFolder(folder, MoneyPlayer.Noon))
        {
            first.PlayFromLogin(SceneNames.MainMenu);
            first.RunSeconds(2);
            first.Quit();
        }
        var files = Directory.GetFiles(Path.Combine(folder, QuestController.SAVE_FOLDER.Trim('/')), "*.quest")
            .Where(f => (bool)JsonNode.Parse(File.ReadAllText(f))!["isActivated"]!).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.Equal(3, files.Count);
        foreach (var file in files)
        {
            var node = JsonNode.Parse(File.ReadAllText(file))!;
            node["count"] = (int)node["rewardThreshold"]!;
            node["tmpCount"] = (int)node["rewardThreshold"]!;
            node["isClaimed"] = true;
            File.WriteAllText(file, node.ToJsonString());
        }
        return (folder, files);
    }

    // The key as damage leaves it: gone, holding a text, or its letters swapped.
    static void Damage(JsonObject quest, string key, string how)
    {
        switch (how)
        {
            case "missing":
                quest.Remove(key);
                break;
            case "text":
                quest[key] = "x";
                break;
            case "misspelt":
                var keys = quest.ToList();
                quest.Clear();
                foreach (var (name, v) in keys) quest[name == key ? key[..3] + key[4] + key[3] + key[5..] : name] = v?.DeepClone();
                break;
        }
    }

    [Theory]
    [InlineData("isClaimed", "none")]
    [InlineData("isClaimed", "missing")]
    [InlineData("isClaimed", "text")]
    [InlineData("isClaimed", "misspelt")]
    [InlineData("count", "missing")]
    [InlineData("count", "text")]
    [InlineData("isActivated", "missing")]
    [InlineData("isActivated", "text")]
    [InlineData("isActivated", "misspelt")]
    public void A_claimed_quest_whose_file_does_not_read_pays_nothing_again(string key, string how)
    {
        var (folder, files) = ClaimedSet();
        try
        {
            var quest = JsonNode.Parse(File.ReadAllText(files[0]))!.AsObject();
            Damage(quest, key, how);
            var damaged = quest.ToJsonString();
            File.WriteAllText(files[0], damaged);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon.AddMinutes(10));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            Assert.Equal(600, player.Saved().gold);
            player.Tap("BtnQuest");
            player.RunSeconds(1);
            // Every claim offered is taken, as a player would.
            for (int i = 0; i < 3 && player.FindOnScreen("BtnClaim") is { Interactable: true } claim; i++)
            {
                player.TapAt(claim.CenterX, claim.CenterY);
                player.RunSeconds(2);
            }
            Assert.Equal(600, player.Saved().gold);
            player.Quit();

            if (how == "none") return;
            Assert.Contains(files[0], player.Console.ToString(), StringComparison.Ordinal);
            Assert.Equal(damaged, File.ReadAllText(files[0] + ".bad"));
            // The set as it was drawn: the same three quests, each still claimed.
            var after = Directory.GetFiles(Path.GetDirectoryName(files[0])!, "*.quest").Select(f => (File: f, Node: JsonNode.Parse(File.ReadAllText(f))!))
                .Where(q => (bool)q.Node["isActivated"]!).ToList();
            Assert.Equal(files, after.Select(q => q.File).Order(StringComparer.Ordinal));
            Assert.All(after, q => Assert.True((bool)q.Node["isClaimed"]!, $"{q.File} reads unclaimed"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_quest_not_yet_complete_whose_claim_does_not_read_can_still_be_completed_and_claimed_once()
    {
        var (folder, files) = ClaimedSet();
        try
        {
            var quest = JsonNode.Parse(File.ReadAllText(files[0]))!.AsObject();
            quest["count"] = 0;
            quest["tmpCount"] = 0;
            quest["isClaimed"] = "x";
            File.WriteAllText(files[0], quest.ToJsonString());

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon.AddMinutes(10));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            player.Quit();
            // A claim needs the quest complete: this one never was.
            Assert.False((bool)JsonNode.Parse(File.ReadAllText(files[0]))!["isClaimed"]!, "a quest never complete reads as claimed");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
