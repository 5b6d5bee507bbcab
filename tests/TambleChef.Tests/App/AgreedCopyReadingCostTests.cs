using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.App;

/// <summary>
/// A kept agreed copy crafted inside every bound of its file to cost far more to read than it holds: a write that takes a
/// long head out of a list or puts one in, every write and earlier copy over a save of thousands of tiny entries, and
/// copies at each count bound. The App reaches the menu in the time and memory of the same start on a real copy that
/// builds as much (its own copy; for a copy at a bound, its own after a long outage), and the money is what the save held.
/// </summary>
public sealed class AgreedCopyReadingCostTests(ITestOutputHelper output) : CloudPeerAndFolder
{
    // A player of years of play over four times the built-in content, as remote records may bring: a copy of a long
    // outage of theirs holds some 9 MB whole.
    protected override string NewFolder() => MoneyPlayer.MenuFolder(save =>
    {
        JsonRecords.Overwrite(JsonRecords.ToJson(LongOutage.Save(contentTimes: 4)), save);
        save.gold = 1234;
    });

    public enum Craft { HeadTakenOut, HeadPutIn, EmptyListsUnderEveryCopy, AtTheEntryBound, AtTheSizeBound }

    /// <summary>How much more than the start on the App's own copy a start on a crafted one may take, in time and in memory.</summary>
    const double Ratio = 2;

    // The time is the CPU the App's thread spent, which other tests running beside it do not lengthen. A copy that
    // builds a longer save costs a few times a plain start; a fault of this kind costs tens of times it.
    const double TimeRatio = 12;

    const int LongHead = 200_000;

    // Every write and earlier copy kept, each one over the save it follows, holding the list's entries alike.
    static int Copies => 1 + CloudAgreedCopy.PendingKept + CloudAgreedCopy.EarlierKept;

    // The entries put at the head of the agreed save's lessons done (or of one write's), and whether the copy reads.
    static (string Filler, int Count, bool InTheWrite, bool Reads) Shape(Craft craft, long saveBytes, long saveEntries) => craft switch
    {
        Craft.HeadTakenOut => ("0", LongHead, false, true),
        Craft.HeadPutIn => ("0", LongHead, true, true),
        // As many as a reckoning of the text lets the saves hold, less one in a hundred.
        Craft.EmptyListsUnderEveryCopy => ("[]", (int)((CloudAgreedCopy.MaxWholeBytes / Copies - saveBytes) / 3 * 99 / 100), false, false),
        // Each entry a few bytes: as many as the saves may hold together, less one in a hundred.
        Craft.AtTheEntryBound => ("0", (int)((CloudAgreedCopy.MaxWholeEntries / Copies - saveEntries) * 99 / 100), false, true),
        // Each entry as long as a whole number is written: as many bytes as the saves may hold, less one in a hundred.
        Craft.AtTheSizeBound => ("-2000000000", (int)((CloudAgreedCopy.MaxWholeBytes / Copies - saveBytes) / 12 * 99 / 100), false, true),
        _ => throw new ArgumentOutOfRangeException(nameof(craft)),
    };

    static int EntriesOf(JsonNode? node) => 1 + node switch
    {
        JsonObject o => o.Sum(p => EntriesOf(p.Value)),
        JsonArray a => a.Sum(EntriesOf),
        _ => 0,
    };

    static (string Filler, int Count, bool InTheWrite, bool Reads) Shape(Craft craft, string kept)
    {
        var save = JsonNode.Parse(kept)!["save"]!;
        return Shape(craft, save.ToJsonString().Length, EntriesOf(save));
    }

    static string Crafted(string kept, Craft craft)
    {
        var (filler, count, inTheWrite, _) = Shape(craft, kept);
        var file = JsonNode.Parse(kept)!.AsObject();
        var save = file["save"]!.AsObject();
        var lessons = save["completedTutorials"]!.AsArray().Select(n => n!.ToJsonString()).ToList();
        const string Placeholder = "\"@list@\"";
        var head = new StringBuilder(count * (filler.Length + 1) + 16);
        for (int n = 0; n < count; n++) head.Append(filler).Append(',');
        if (!inTheWrite) save["completedTutorials"] = JsonValue.Create("@list@");
        bool everyCopy = craft != Craft.HeadTakenOut && craft != Craft.HeadPutIn;
        var splice = craft switch
        {
            Craft.HeadTakenOut => new JsonArray(0, count, new JsonArray()),
            Craft.HeadPutIn => new JsonArray(0, 0, JsonValue.Create("@list@")),
            _ => null,
        };
        file["pending"] = new JsonArray(Enumerable.Range(0, everyCopy ? CloudAgreedCopy.PendingKept : 1).Select(n => (JsonNode)new JsonObject
        {
            ["identity"] = "1|1|1|1|" + n.ToString(CultureInfo.InvariantCulture), ["over"] = "", ["saveTimeUtc"] = 1, ["plain"] = true,
            ["changes"] = new JsonObject(),
            ["splices"] = splice is null || n > 0 ? null : new JsonObject { ["completedTutorials"] = splice },
        }).ToArray());
        foreach (var p in file["pending"]!.AsArray()) if (p!["splices"] is null) p.AsObject().Remove("splices");
        if (everyCopy)
            file["earlier"] = new JsonArray(Enumerable.Range(0, CloudAgreedCopy.EarlierKept).Select(_ => (JsonNode)new JsonObject { ["changes"] = new JsonObject() }).ToArray());
        var list = head.Append(string.Join(",", lessons)).ToString().TrimEnd(',');
        return file.ToJsonString().Replace(Placeholder, "[" + (inTheWrite ? head.ToString().TrimEnd(',') : list) + "]", StringComparison.Ordinal);
    }

    // The crafted copy's one write with its list written whole in place of a splice: the same saves built, as a copy
    // of the App's own that reached them by play would hold them.
    static string WrittenWhole(string crafted)
    {
        var file = JsonNode.Parse(crafted)!.AsObject();
        var write = file["pending"]![0]!.AsObject();
        var splice = write["splices"]!["completedTutorials"]!.AsArray();
        int at = (int)splice[0]!, taken = (int)splice[1]!;
        var list = file["save"]!["completedTutorials"]!.AsArray().Select(n => n!.DeepClone()).ToList();
        list.RemoveRange(at, taken);
        list.InsertRange(at, splice[2]!.AsArray().Select(n => n!.DeepClone()));
        write.Remove("splices");
        write["changes"] = new JsonObject { ["completedTutorials"] = new JsonArray([.. list]) };
        return file.ToJsonString();
    }

    // The App's own copy after a long outage, kept as the App keeps it: the earlier copies and every write over its agreed save.
    static string LongOutageOf(string kept)
    {
        var own = JsonRecords.FromJson<CloudAgreedCopy>(kept);
        var saves = LongOutage.Saves(own.save!);
        var pending = saves.Skip(CloudAgreedCopy.EarlierKept + 1).Select(s => new PendingWrite
        {
            identity = CloudAgreedCopy.IdentityOf(s), over = CloudAgreedCopy.IdentityOf(own.save!), saveTimeUtc = s.SaveTimeUtc, save = s, plain = true,
        });
        var files = new FakeFiles();
        using (new TestWorld(ports: new PlatformPorts { Files = files }))
            CloudAgreedCopy.Store(own.userId, own.etag, own.save, own.lineage, pending, own.writer, own.writers, saves.Take(CloudAgreedCopy.EarlierKept));
        return files.ReadAllText(CloudAgreedCopy.FileName);
    }

    (long Bytes, TimeSpan Time, string Console) Start()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadCpu.Now();
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        var figures = (GC.GetAllocatedBytesForCurrentThread() - allocated, ThreadCpu.Now() - cpu, player.Console.ToString());
        player.Quit();
        return figures;
    }

    [Theory]
    [InlineData(Craft.HeadTakenOut)]
    [InlineData(Craft.HeadPutIn)]
    [InlineData(Craft.EmptyListsUnderEveryCopy)]
    [InlineData(Craft.AtTheEntryBound)]
    [InlineData(Craft.AtTheSizeBound)]
    public void A_crafted_copy_costs_the_start_what_the_apps_own_copy_does_and_the_money_holds(Craft craft)
    {
        using (var first = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile))
        {
            first.SignInToMenu();
            first.Quit();
        }
        var path = Path.Combine(folder, CloudAgreedCopy.FileName);
        var ownCopy = File.ReadAllText(path);
        // A copy at a bound builds saves of megabytes, as a long outage's does: the start on a real copy that builds as much.
        bool atABound = craft is Craft.AtTheEntryBound or Craft.AtTheSizeBound;
        if (atABound) File.WriteAllText(path, LongOutageOf(ownCopy));
        // A long head taken out or put in builds a save that long: the yardstick is the same write kept whole.
        bool spliced = craft is Craft.HeadTakenOut or Craft.HeadPutIn;
        if (spliced) File.WriteAllText(path, WrittenWhole(Crafted(ownCopy, craft)));
        var own = Start();
        var yardstick = atABound ? "the App's copy after a long outage" : spliced ? "the same write kept whole" : "the App's own copy";

        var crafted = Crafted(ownCopy, craft);
        Assert.InRange(crafted.Length, 1, CloudAgreedCopy.MaxFileBytes);
        File.WriteAllText(path, crafted);
        int gold = Player.ReadSave(folder).gold;

        var (bytes, time, console) = Start();
        output.WriteLine($"{craft}: {crafted.Length / 1024} KB kept; the start took {time.TotalSeconds:0.00} s of CPU and {bytes / (1024 * 1024)} MB, "
            + $"on {yardstick} {own.Time.TotalSeconds:0.00} s and {own.Bytes / (1024 * 1024)} MB");

        Assert.True(bytes < own.Bytes * Ratio, $"The start took {bytes / (1024 * 1024)} MB, {own.Bytes / (1024 * 1024)} MB on {yardstick}");
        Assert.True(time < own.Time * TimeRatio, $"The start took {time.TotalSeconds:0.00} s, {own.Time.TotalSeconds:0.00} s on {yardstick}");
        Assert.Equal(!Shape(craft, ownCopy).Reads, console.Contains(CloudAgreedCopy.FileName + " is damaged", StringComparison.Ordinal));
        Assert.Equal(gold, Player.ReadSave(folder).gold);
        Assert.Equal(gold, JsonRecords.FromJson<DatabaseClient>(peer.Get(peer.Keys.Single())!).GameData!.gold);
    }
}
