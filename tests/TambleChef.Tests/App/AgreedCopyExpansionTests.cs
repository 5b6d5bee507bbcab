using System.Text.Json.Nodes;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.App;

/// <summary>
/// A kept agreed copy in its compact form (each write and earlier copy kept by its changes) crafted to expand far past
/// what it holds on the disk: the App reaches the menu within the memory of a normal start, and the file is kept aside.
/// </summary>
public sealed class AgreedCopyExpansionTests(ITestOutputHelper output) : CloudPeerAndFolder
{
    /// <summary>What a start to the menu may take on the App's own thread, as the damage table holds it.</summary>
    const long NormalStartBytes = 256L * 1024 * 1024;

    protected override string NewFolder() => MoneyPlayer.MenuFolder(s => s.gold = 1234);

    public enum Craft { ThousandsOfWrites, CopiesOfALargeSave }

    // The kept copy as the App wrote it, made to expand: thousands of writes each a few changes over the one before,
    // or every write and earlier copy it may keep, each a change over an agreed save padded to a quarter of the file's cap.
    static string Crafted(string kept, Craft craft)
    {
        var file = JsonNode.Parse(kept)!.AsObject();
        var save = file["save"]!.AsObject();
        var identity = file["pending"]!.AsArray().Select(p => p!["identity"]!.GetValue<string>()).FirstOrDefault() ?? "1|1|1|1|1";
        int writes = craft == Craft.ThousandsOfWrites ? 5000 : CloudAgreedCopy.PendingKept;
        if (craft == Craft.CopiesOfALargeSave)
            save["completedTutorials"] = new JsonArray(Enumerable.Range(0, CloudAgreedCopy.MaxFileBytes / 4 / 8).Select(n => (JsonNode)JsonValue.Create(1_000_000 + n)).ToArray());
        file["pending"] = new JsonArray(Enumerable.Range(0, writes).Select(n => (JsonNode)new JsonObject
        {
            ["identity"] = identity + n, ["over"] = "", ["saveTimeUtc"] = 1, ["plain"] = true,
            ["changes"] = new JsonObject { ["gold"] = 2000 + n, ["xp"] = n },
        }).ToArray());
        if (craft == Craft.CopiesOfALargeSave)
            file["earlier"] = new JsonArray(Enumerable.Range(0, CloudAgreedCopy.EarlierKept).Select(n => (JsonNode)new JsonObject { ["changes"] = new JsonObject { ["gold"] = n } }).ToArray());
        return file.ToJsonString();
    }

    [Theory]
    [InlineData(Craft.ThousandsOfWrites)]
    [InlineData(Craft.CopiesOfALargeSave)]
    public void A_kept_copy_that_would_expand_past_its_bound_is_kept_aside_and_the_app_reaches_the_menu_in_normal_memory(Craft craft)
    {
        using (var first = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile))
        {
            first.SignInToMenu();
            first.Quit();
        }

        var path = Path.Combine(folder, CloudAgreedCopy.FileName);
        var crafted = Crafted(File.ReadAllText(path), craft);
        Assert.InRange(crafted.Length, 1, CloudAgreedCopy.MaxFileBytes);
        File.WriteAllText(path, crafted);
        int gold = Player.ReadSave(folder).gold;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        output.WriteLine($"{craft}: {crafted.Length / 1024} KB kept, the start took {bytes / (1024 * 1024)} MB");

        Assert.True(bytes < NormalStartBytes, $"The start took {bytes / (1024 * 1024)} MB");
        Assert.Equal(crafted, File.ReadAllText(path + ".bad"));
        Assert.Contains(CloudAgreedCopy.FileName + " is damaged", player.Console.ToString());
        Assert.Equal(gold, player.Saved().gold);
        Assert.Equal(gold, JsonRecords.FromJson<DatabaseClient>(peer.Get(peer.Keys.Single())!).GameData!.gold);
    }
}
