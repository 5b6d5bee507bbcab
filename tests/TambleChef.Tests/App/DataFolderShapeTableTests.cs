using System.Text;
using System.Text.Json.Nodes;
using TambleChef.App;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.App.DataFolderDamageTableTests;

namespace TambleChef.Tests.App;

/// <summary>
/// Every kept file of fixed keys damaged in its shape, as a guest and signed in: a key's name changed by a letter or by
/// a byte that is no UTF-8, a key added, a key missing, at its top and inside its first entry. The App reaches the menu,
/// the damaged file is kept, a key one letter or byte away is read in its place (nothing lost), a key missing costs only
/// its own field (for a signed-in player, not even that: the agreed copy holds it), and nothing is minted. A save of an
/// older build, lacking only the keys added since, reads whole and is not kept as damaged.
/// </summary>
[RunsLong]
public sealed class DataFolderShapeTableTests(ITestOutputHelper output)
{
    public enum Shape { Letter, Byte, Added, Missing, Misspelt }

    static readonly string[] Files =
    [
        DataController.SaveFileName, JsonPreferences.DefaultFileName, EventDataController.DataFileName, AdsController.DataFileName,
        PurchaseLedger.FileName, ScriptedStore.DefaultFileName, LocalAuth.SessionFileName, LocalSocialLogin.SessionFileName, CloudAgreedCopy.FileName, ClaimedQuest,
    ];

    // Of the store, a purchase reported and not yet confirmed when the App stopped: granted once, whatever its file's shape.
    const string PendingPurchase = "T9.shape0001";

    static bool IsContainer(string file) => file.EndsWith(".dat", StringComparison.Ordinal);

    /// <summary>A key of a file damaged one way: <see cref="Key"/> is its path ("gold", "levelStates[0].level").</summary>
    public sealed record Case(string File, string Key, Shape Shape)
    {
        public override string ToString() => $"{File} {Key} {Shape}";
    }

    // The keys a file is damaged at: its first, and the first of its first list's first entry; of the save, those that hold what a player has.
    static IEnumerable<string> KeysOf(string file, JsonObject record)
    {
        if (file == DataController.SaveFileName)
        {
            // A booster the player holds some of.
            var held = record["itemStates"]!.AsArray().Select((e, i) => (Quantity: (int)e!["quantity"]!, i)).First(e => e.Quantity > 0).i;
            foreach (var key in new[] { "gold", "levelStates", $"itemStates[{held}].quantity", "levelStates[0].level", "onceRewards" }) yield return key;
            yield break;
        }
        if (IsQuest(file))
        {
            // What pays: the claim, and the count it is claimed by.
            foreach (var key in new[] { nameof(Quest.isClaimed), nameof(Quest.count), nameof(Quest.isActivated) }) yield return key;
            yield break;
        }
        if (file == ScriptedStore.DefaultFileName)
        {
            // Of the purchase that waits in it.
            foreach (var key in new[] { "Pending", "Pending[0].TransactionId" }) yield return key;
            yield break;
        }
        yield return record.First().Key;
        if (record.FirstOrDefault(p => p.Value is JsonArray { Count: > 0 } list && list[0] is JsonObject) is { Key: { } listKey } && listKey.Length > 0)
            yield return listKey + "[0]." + ((JsonObject)record[listKey]![0]!).First().Key;
    }

    // The object holding a key's path, and the key's name.
    static (JsonObject Owner, string Name) Owner(JsonObject record, string key)
    {
        if (key.IndexOf('.', StringComparison.Ordinal) is var dot and > 0)
        {
            var open = key.IndexOf('[', StringComparison.Ordinal);
            var at = int.Parse(key[(open + 1)..key.IndexOf(']', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            return ((JsonObject)record[key[..open]]![at]!, key[(dot + 1)..]);
        }
        return (record, key);
    }

    // The key's name as damage leaves it; a byte that is no UTF-8 is put in as a marker, turned into the byte once written.
    const string ByteMark = "\u00e9";

    static string Damaged(string name, Shape shape) => shape switch
    {
        Shape.Letter => name[..^1] + (name[^1] == 'z' ? 'y' : 'z'),
        Shape.Byte => name[..1] + ByteMark[..1] + name[2..],
        // Two letters swapped, as a hand types it ("isCliamed"): two letters away, so it does not read as the key.
        Shape.Misspelt => name.Length < 5 ? name[1..2] + name[..1] + name[2..] : name[..3] + name[4] + name[3] + name[5..],
        _ => name,
    };

    /// <summary>Lays the damage down in the folder; answers the bytes the App must keep.</summary>
    static byte[] Apply(string folder, Case c)
    {
        var path = Path.Combine(folder, c.File);
        var record = JsonNode.Parse(TextOf(c.File, File.ReadAllBytes(path)))!.AsObject();
        var (owner, name) = Owner(record, c.Key);
        switch (c.Shape)
        {
            case Shape.Added:
                owner["shapeNote"] = 7;
                break;
            case Shape.Missing:
                owner.Remove(name);
                break;
            default:
                // In its place, so the order of the keys is as written.
                var keys = owner.ToList();
                owner.Clear();
                foreach (var (key, value) in keys) owner[key == name ? Damaged(name, c.Shape) : key] = value?.DeepClone();
                break;
        }
        var text = Encoding.UTF8.GetBytes(record.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        if (c.Shape == Shape.Byte)
        {
            // The marker's two bytes become one 0xFF: a letter of the name replaced by a byte that is no UTF-8.
            var at = text.AsSpan().IndexOf(Encoding.UTF8.GetBytes(ByteMark));
            text = [.. text[..at], 0xFF, .. text[(at + 2)..]];
        }
        var bytes = IsContainer(c.File) ? Wrap(text) : text;
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    // The container around text bytes as they are, whether UTF-8 or not.
    static byte[] Wrap(byte[] text)
    {
        var wrapped = NrbfStringContainer.Wrap(new string('x', text.Length));
        text.CopyTo(wrapped, NrbfStringContainer.TextStart(wrapped));
        return wrapped;
    }

    // Kept as a damaged copy: a file left as it was is written over by the next save.
    static bool Kept(string folder, string file, byte[] damaged) =>
        KeptCopies(Path.Combine(folder, file)).Where(File.Exists).Any(n => File.ReadAllBytes(n).AsSpan().SequenceEqual(damaged));

    // The quantity a damaged save field holds: a key missing costs its own field, read as it declares.
    static string? QuantityOf(Case c) => !Lacks(c) ? null : c.File == ScriptedStore.DefaultFileName ? "rubies" : c.File != DataController.SaveFileName ? null : c.Key switch
    {
        "gold" => "coins",
        "levelStates" or "levelStates[0].level" => "stages",
        // The notes of boxes long passed are not made again from the levels; no box is offered again for them.
        "onceRewards" => "rewards",
        _ when c.Key.StartsWith("itemStates[", StringComparison.Ordinal) => "boosters",
        _ => null,
    };

    // A key two letters away does not read as itself: the file lacks it.
    static bool Lacks(Case c) => c.Shape is Shape.Missing or Shape.Misspelt;

    // Of the store's rows, a purchase waits: its 200 rubies are paid once, into the save the damage starts from.
    static void AddPendingPurchase(string folder)
    {
        var path = Path.Combine(folder, ScriptedStore.DefaultFileName);
        var record = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        record["Pending"] = new JsonArray(new JsonObject
        {
            ["ProductId"] = DataFolderRows.Ruby2, ["TransactionId"] = PendingPurchase, ["Receipt"] = ScriptedStore.MakeReceipt(DataFolderRows.Ruby2, PendingPurchase),
        });
        File.WriteAllText(path, record.ToJsonString());
    }

    void RunRow(Case c, bool signedIn, Figures figures)
    {
        var template = DataFolderRows.TemplateOf(signedIn);
        using var copy = new FolderCopy(template, "tamblechef-shape-");
        var folder = copy.Folder;
        var mode = DataFolderRows.Mode(signedIn);
        var before = Holdings.Of(Player.ReadSave(folder));
        if (c.File == ScriptedStore.DefaultFileName)
        {
            AddPendingPurchase(folder);
            before = before with { Rubies = before.Rubies + 200 };
        }
        var damaged = Apply(folder, c);
        figures.Damages++;
        if (signedIn) copy.StartCloud();

        string scene, console;
        bool stillSignedIn;
        Holdings after;
        using (var player = Start(folder, template.End, copy.Peer))
        {
            figures.Starts++;
            player.PlayToMenu($"{c}");
            scene = player.Scene;
            stillSignedIn = player.World.Ports.Auth.CurrentUserId is not null && (c.File != LocalSocialLogin.SessionFileName || player.World.Ports.Social.IsLoggedIn);
            // What a quest file holds is a claim: every one offered is taken.
            if (IsQuest(c.File) && scene == SceneNames.MainMenu) player.TakeQuestClaims();
            console = player.Console.ToString();
            // What the player has on the menu, as the App read it.
            after = Holdings.Of(DataController.Instance!.gameData!);
            player.Quit();
        }

        if (scene == SceneNames.MainMenu) figures.Menus++;
        else figures.Faults.Add($"{c} ({mode}): started in {scene}, not on the menu");
        if (!Kept(folder, c.File, damaged))
        {
            figures.NotKept++;
            figures.Faults.Add($"{c} ({mode}): the damaged file is kept nowhere");
        }
        // A quest file is named by its whole path.
        if (!(IsQuest(c.File) && console.Contains(c.File, StringComparison.Ordinal)) && !console.Contains(c.File + " is damaged", StringComparison.Ordinal) && !console.Contains("of " + c.File, StringComparison.Ordinal)
            && !console.Contains("Cant read " + c.File, StringComparison.Ordinal)
            && !console.Contains("in " + c.File, StringComparison.Ordinal) && !console.Contains("'" + c.File + "'", StringComparison.Ordinal))
            figures.Faults.Add($"{c} ({mode}): nothing in the log names {c.File}");
        // A key read in its place, or one more, costs nothing; of the sign-in, the player stays signed in.
        if (signedIn && !stillSignedIn && !Lacks(c))
            figures.Faults.Add($"{c} ({mode}): the player is signed out");

        // Signed in, the agreed copy holds what the save lacks; what only the store held is the damage's own.
        var own = signedIn && c.File == DataController.SaveFileName ? null : QuantityOf(c);
        // A flag that did not read reads as taken: the rewards' count may rise, paying nothing.
        figures.Compare(before, after, $"{c} ({mode})", mayRise: name => name == "rewards" && Lacks(c), mayFall: name => name == own);
    }

    public static TheoryData<string, bool> Rows()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var (file, signedIn) in DataFolderRows.Modes(EveryPath ? Files.Concat(QuestFiles) : Files)) rows.Add(file, signedIn);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_file_damaged_in_its_shape_is_kept_and_its_keys_read_in_place_so_nothing_is_lost_or_minted(string file, bool signedIn)
    {
        var template = DataFolderRows.TemplateOf(signedIn);
        file = FileOf(file, template);
        var path = Path.Combine(template.Folder, file);
        if (!File.Exists(path)) Assert.Fail($"The App left no {file} to damage");
        var record = JsonNode.Parse(TextOf(file, File.ReadAllBytes(path)))!.AsObject();
        var keys = KeysOf(file, record).ToList();
        // Not run whole, each shape once per file, the keys taken in turn.
        var cases = EveryPath
            ? keys.SelectMany(key => Enum.GetValues<Shape>().Select(shape => new Case(file, key, shape))).ToList()
            : Enum.GetValues<Shape>().Select((shape, i) => new Case(file, keys[i % keys.Count], shape)).ToList();
        var figures = new Figures();
        foreach (var c in cases)
        {
            try
            {
                RunRow(c, signedIn, figures);
            }
            catch (Exception e)
            {
                // The App stopped by the file, or the menu never came.
                figures.Faults.Add($"{c} ({DataFolderRows.Mode(signedIn)}): {e.GetType().Name}: {e.Message.Split('\n')[0]}");
            }
        }

        figures.Report(output, $"{file} ({DataFolderRows.Mode(signedIn)}): {figures.Damages} damages of shape, {figures.Starts} starts, {figures.Menus} on the menu, "
                               + $"{figures.Minted} minted, {figures.Lost} lost, {figures.NotKept} not kept");
    }

    // What a save of the build before the once-reward notes, the purchases' list and the upgrade payments holds.
    static readonly string[] LaterSaveKeys = ["SaveTimeUtc", "onceRewards", "grantedTransactions", "upgradePayments"];

    // The save of a guest's folder, parsed for a fact to rewrite.
    static (string Path, JsonObject Record) SaveOf(string folder)
    {
        var path = Path.Combine(folder, DataController.SaveFileName);
        return (path, JsonNode.Parse(TextOf(DataController.SaveFileName, File.ReadAllBytes(path)))!.AsObject());
    }

    // The App started on a guest's folder and played on to the menu.
    static Player OnTheMenu(string folder)
    {
        var player = Start(folder, GuestFolder.Value.End, null);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        return player;
    }

    [Fact]
    public void A_save_of_an_older_build_lacking_only_the_keys_added_since_reads_whole_with_no_copy_kept()
    {
        using var copy = new FolderCopy(GuestFolder.Value, "tamblechef-shape-");
        var folder = copy.Folder;
        var (path, record) = SaveOf(folder);
        foreach (var key in LaterSaveKeys) record.Remove(key);
        // And its ledger's entries, from before they kept the spend and the grant.
        var ledgerPath = Path.Combine(folder, PurchaseLedger.FileName);
        var ledger = JsonNode.Parse(TextOf(PurchaseLedger.FileName, File.ReadAllBytes(ledgerPath)))!.AsObject();
        foreach (var entry in ledger["entries"]!.AsArray().OfType<JsonObject>())
            foreach (var key in new[] { "spendBefore", "spendAfter", "grant", "savedAt", "inCloud" }) entry.Remove(key);
        File.WriteAllBytes(path, BytesOf(DataController.SaveFileName, record.ToJsonString()));
        File.WriteAllBytes(ledgerPath, BytesOf(PurchaseLedger.FileName, ledger.ToJsonString()));
        var before = Holdings.Of(Player.ReadSave(folder));

        using var player = OnTheMenu(folder);
        var console = player.Console.ToString();
        Assert.DoesNotContain("is damaged", console, StringComparison.Ordinal);
        Assert.DoesNotContain("Cant read", console, StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".bad"), "the older save was kept as damaged");
        Assert.False(File.Exists(ledgerPath + ".bad"), "the older ledger was kept as damaged");
        Assert.Equal(before, Holdings.Of(player.Saved()));
    }

    [Fact]
    public void A_save_holding_a_later_key_but_lacking_an_earlier_one_is_damaged()
    {
        using var copy = new FolderCopy(GuestFolder.Value, "tamblechef-shape-");
        var (path, record) = SaveOf(copy.Folder);
        // The purchases' list is gone from a save that keeps the upgrade payments added after it.
        record.Remove("grantedTransactions");
        var damaged = BytesOf(DataController.SaveFileName, record.ToJsonString());
        File.WriteAllBytes(path, damaged);

        using var player = OnTheMenu(copy.Folder);
        Assert.Contains("Cant read $.grantedTransactions of the player data in data.dat", player.Console.ToString(), StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
    }
}
