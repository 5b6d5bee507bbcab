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

namespace TambleChef.Tests.App;

/// <summary>
/// Every file the App keeps in its data folder, damaged every way a disk, a kill or a hand can damage it, as a guest and
/// signed in: the App reaches the menu within normal memory, the damaged file is kept, and the coins, rubies, boosters,
/// energy, rewards and levels afterwards are what the undamaged fields held, never more. Each row prints its figures.
/// </summary>
[RunsLong]
public sealed class DataFolderDamageTableTests(ITestOutputHelper output)
{
    public enum Damage { CutShort, NotUtf8, LoneSurrogate, WrongType, Huge, Absent, KilledKeepingAside }

    /// <summary>1 GB, laid down sparse: it takes no room on the disk.</summary>
    const long HugeBytes = 1L << 30;

    /// <summary>What a start to the menu may take on the App's own thread; a file read whole would be far over it.</summary>
    const long NormalStartBytes = 256L * 1024 * 1024;

    // The save's fields the table damages one by one: those that hold what a player has.
    static readonly string[] SaveFields =
        ["gold", "ruby", "energy", "itemStates", "levelStates", "onceRewards", "grantedTransactions", "hasClaimLoginReward",
         "restaurantRewardRecords", "unlimitedEnergyTime", "energyTimeStamp"];

    static readonly string[] Files =
    [
        DataController.SaveFileName, JsonPreferences.DefaultFileName, LocalDevice.DeviceIdFile, "remote_config.json",
        EventDataController.DataFileName, AdsController.DataFileName, PurchaseLedger.FileName, ScriptedStore.DefaultFileName,
        LocalAuth.SessionFileName, LocalSocialLogin.SessionFileName, CloudAgreedCopy.FileName, ClaimedQuest,
    ];

    /// <summary>The whole table (every field of a wrong type, every quest file): TAMBLECHEF_EVERY_PATH=1; else each damage once per file.</summary>
    internal static bool EveryPath => Environment.GetEnvironmentVariable("TAMBLECHEF_EVERY_PATH") == "1";

    // A remote configuration as a maker would leave one: a key the game does not use, so the built-in records hold.
    const string RemoteConfig = "{\"unused_setting\":\"1\",\"other_setting\":\"2\"}";

    internal sealed record Template(string Folder, DateTimeOffset End, string? CloudKey, string? CloudRecord, string? ClaimedQuest = null);

    internal static readonly Lazy<Template> GuestFolder = new(() => MakeTemplate(signedIn: false));
    internal static readonly Lazy<Template> SignedInFolder = new(() => MakeTemplate(signedIn: true));

    /// <summary>The quest files' folder in the data folder, and each quest's file in it.</summary>
    internal static readonly string QuestFolder = QuestController.SAVE_FOLDER.Trim('/');

    internal static readonly string[] QuestFiles =
        [.. QuestDefinitions.BuiltIn().Select(q => QuestFolder + "/" + q.ObjectName.Replace(' ', '_') + ".quest")];

    /// <summary>Of a table's rows, the quest file the template's player claimed a quest of.</summary>
    internal const string ClaimedQuest = "*.quest";

    internal static string FileOf(string file, Template template) => file == ClaimedQuest ? template.ClaimedQuest! : file;

    internal static bool IsQuest(string file) => file.EndsWith(".quest", StringComparison.Ordinal);

    // A player as play left them on entering restaurant 3 (restaurant 2 won, so the quests are open): on the menu the set
    // is drawn and its files written, 200 rubies are bought in the shop, and at a second start one quest of the set,
    // done, is claimed by taps.
    static Template MakeTemplate(bool signedIn)
    {
        var entry = Path.Combine(TambleChef.Tests.Game.Play.Campaign.CampaignPart.Entries, "entry_3");
        var folder = Directory.CreateTempSubdirectory("tamblechef-template-").FullName;
        const string clock = "campaign_clock.txt";
        foreach (var file in Directory.GetFiles(entry).Where(f => Path.GetFileName(f) != clock))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var now = DateTimeOffset.Parse(File.ReadAllText(Path.Combine(entry, clock)), System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), RemoteConfig);
        CloudPeer? peer = signedIn ? CloudPeer.StartAsync().GetAwaiter().GetResult() : null;
        try
        {
            using (var player = Start(folder, now, peer))
            {
                player.BuyRubiesOnTheMenu(signedIn);
                now = player.Clock.GetUtcNow();
                player.Quit();
            }
            // The set's first quest done: its count as a player's play would leave it (the claim is the player's own, by taps).
            var claimed = QuestFiles.Where(f => (bool)JsonNode.Parse(File.ReadAllText(Path.Combine(folder, f)))!["isActivated"]!).Order(StringComparer.Ordinal).First();
            var quest = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, claimed)))!;
            var done = (int)quest["rewardThreshold"]!;
            quest["count"] = done;
            quest["tmpCount"] = done;
            File.WriteAllText(Path.Combine(folder, claimed), quest.ToJsonString());
            using (var player = Start(folder, now.AddMinutes(1), peer))
            {
                player.PlayToMenu("the template's second start");
                var coins = player.Saved().gold;
                player.TakeQuestClaims();
                Assert.True(player.Saved().gold > coins, "the template's quest claim paid nothing");
                Assert.True((bool)JsonNode.Parse(File.ReadAllText(Path.Combine(folder, claimed)))!["isClaimed"]!, "the template's quest is not claimed");
                now = player.Clock.GetUtcNow();
                player.Quit();
            }
            var key = peer?.Keys.Single();
            return new Template(folder, now, key, key is null ? null : peer!.Get(key), claimed);
        }
        finally
        {
            peer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static readonly Lazy<string> TokenFile = new(CloudPeer.NewTokenFile);

    internal static Player Start(string folder, DateTimeOffset now, CloudPeer? peer)
    {
        if (peer is null) return Player.OnFolder(folder, now);
        var parsed = AppOptions.Parse([AppOptions.DataOption, folder, AppOptions.CloudUrlOption, peer.BaseUrl, AppOptions.CloudTokenFileOption, TokenFile.Value,
            AppOptions.PortOption, "0"], _ => null);
        var player = Player.OnFolder(folder, now, _ => parsed with { NetworkReachable = true });
        player.BeforeFrame = CloudPlayer.WaitForServices;
        return player;
    }

    /// <summary>What a player has, as the save holds it.</summary>
    public sealed record Holdings(int Coins, int Rubies, int Boosters, int Energy, int Rewards, int Stages)
    {
        public static Holdings Of(GameData s) => new(s.gold, s.ruby, s.itemStates.Sum(i => i.quantity), s.energy,
            s.onceRewards.Length + s.hasClaimLoginReward + s.restaurantRewardRecords.Sum(), s.levelStates.Sum(l => l.level));

        public IEnumerable<(string Name, int Value)> Each() =>
            [("coins", Coins), ("rubies", Rubies), ("boosters", Boosters), ("energy", Energy), ("rewards", Rewards), ("stages", Stages)];
    }

    // The quantity a damaged save field holds, so its loss is the damage's own and not a fault.
    static string? QuantityOf(string field) => field switch
    {
        "gold" => "coins",
        "ruby" => "rubies",
        "energy" or "energyTimeStamp" or "unlimitedEnergyTime" => "energy",
        "itemStates" => "boosters",
        "levelStates" => "stages",
        "onceRewards" or "hasClaimLoginReward" or "restaurantRewardRecords" => "rewards",
        _ => null,
    };

    static bool IsContainer(string file) => file.EndsWith(".dat", StringComparison.Ordinal);

    static bool IsJson(string file) => file != LocalDevice.DeviceIdFile;

    /// <summary>A damage of one file; <see cref="Field"/> names the top-level field of a wrong type.</summary>
    public sealed record Case(string File, Damage Damage, string? Field = null)
    {
        public override string ToString() => Field is null ? $"{File} {Damage}" : $"{File} {Damage} {Field}";
    }

    static IEnumerable<Case> CasesOf(string file, Template template)
    {
        foreach (var damage in Enum.GetValues<Damage>())
        {
            if (damage == Damage.WrongType)
            {
                if (!IsJson(file)) continue;
                var fields = FieldsOf(file, template).ToList();
                foreach (var field in EveryPath ? fields : [RepresentativeField(file, fields)]) yield return new Case(file, damage, field);
            }
            else if (damage != Damage.LoneSurrogate || IsJson(file))
            {
                yield return new Case(file, damage);
            }
        }
    }

    // Of a file's fields, the one a damage of a wrong type is laid on when the table is not run whole: what it holds of money.
    static string RepresentativeField(string file, List<string> fields) =>
        file == DataController.SaveFileName ? "gold" : IsQuest(file) ? nameof(Quest.isClaimed) : fields.First();

    static IEnumerable<string> FieldsOf(string file, Template template)
    {
        if (file == DataController.SaveFileName) return SaveFields;
        var text = TextOf(file, File.ReadAllBytes(Path.Combine(template.Folder, file)));
        return JsonNode.Parse(text)!.AsObject().Select(p => p.Key).Take(8).ToList();
    }

    // Of a file a kill left set aside, a field whose value holds nothing a player has is the one that did not read.
    static string KilledField(string file, Template template) => file == DataController.SaveFileName ? "xp" : FieldsOf(file, template).Last();

    internal static string TextOf(string file, byte[] bytes) => IsContainer(file) ? NrbfStringContainer.Unwrap(bytes) : Encoding.UTF8.GetString(bytes);

    internal static byte[] BytesOf(string file, string text) => IsContainer(file) ? NrbfStringContainer.Wrap(text) : Encoding.UTF8.GetBytes(text);

    static string WrongType(string text, string field)
    {
        var record = JsonNode.Parse(text)!.AsObject();
        record[field] = record[field] switch
        {
            JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => new JsonArray(1),
            JsonArray => JsonValue.Create(7),
            JsonObject => JsonValue.Create("x"),
            null => JsonValue.Create(7),
            _ => JsonValue.Create("x"),
        };
        return record.ToJsonString();
    }

    // The first text value of the file written as a lone surrogate escape; of the save, its first purchase's transaction.
    static string LoneSurrogate(string text)
    {
        var purchase = text.IndexOf("\"grantedTransactions\":[\"", StringComparison.Ordinal);
        if (purchase >= 0) return text.Insert(purchase + "\"grantedTransactions\":[\"".Length, "\\ud800");
        var at = text.IndexOf("\":\"", StringComparison.Ordinal);
        return at < 0 ? text.Insert(text.IndexOf('{') + 1, "\"note\":\"\\ud800\",") : text.Insert(at + 3, "\\ud800");
    }

    // Two bytes that are no UTF-8 put into a text value, the file's length kept as its container counts it.
    static byte[] NotUtf8(string file, string text)
    {
        var at = text.IndexOf("\":\"", StringComparison.Ordinal);
        var marked = at < 0 ? text + "é" : text.Insert(at + 3, "é");
        var bytes = BytesOf(file, marked);
        var mark = bytes.AsSpan().IndexOf("é"u8);
        bytes[mark] = 0xFF;
        bytes[mark + 1] = 0xFE;
        return bytes;
    }

    /// <summary>Lays the damage down in the folder; answers the bytes that must be kept somewhere, or null for none.</summary>
    static byte[]? Apply(string folder, Case c, Template template)
    {
        var path = Path.Combine(folder, c.File);
        var good = File.ReadAllBytes(path);
        var text = TextOf(c.File, good);
        byte[]? damaged = c.Damage switch
        {
            Damage.CutShort => good[..(good.Length / 2)],
            Damage.NotUtf8 => IsJson(c.File) ? NotUtf8(c.File, text) : [0xFF, 0xFE, .. good[2..]],
            Damage.LoneSurrogate => BytesOf(c.File, LoneSurrogate(text)),
            Damage.WrongType => BytesOf(c.File, WrongType(text, c.Field!)),
            Damage.KilledKeepingAside => IsJson(c.File) ? BytesOf(c.File, WrongType(text, KilledField(c.File, template))) : good[..(good.Length / 2)],
            _ => null,
        };
        switch (c.Damage)
        {
            case Damage.Absent:
                File.Delete(path);
                return null;
            case Damage.Huge:
                using (var stream = new FileStream(path, FileMode.Open, FileAccess.Write))
                    stream.SetLength(HugeBytes);
                return null;
            case Damage.KilledKeepingAside:
                // As a start killed between moving the damaged file aside and writing its replacement left the folder.
                File.Delete(path);
                File.WriteAllBytes(path + ".bad", damaged!);
                File.WriteAllBytes(path + ".aside", []);
                return damaged;
            default:
                File.WriteAllBytes(path, damaged!);
                return damaged;
        }
    }

    static bool Kept(string folder, Case c, byte[]? damaged)
    {
        var path = Path.Combine(folder, c.File);
        var names = KeptCopies(path).Prepend(path).Where(File.Exists).ToList();
        if (c.Damage == Damage.Huge) return names.Any(n => new FileInfo(n).Length == HugeBytes);
        return damaged is null || names.Any(n => new FileInfo(n).Length == damaged.Length && File.ReadAllBytes(n).AsSpan().SequenceEqual(damaged));
    }

    /// <summary>The names the App keeps a file's damaged copies under, the newest first.</summary>
    public static IEnumerable<string> KeptCopies(string path) => Enumerable.Range(0, 5).Select(age => age == 0 ? path + ".bad" : path + ".bad." + age);

    internal static void CopyFolder(string from, string to, string? only = null)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (only is not null && Path.GetFileName(file) != only) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    // Of a guest whose save does not read at all, a new player starts at the first lesson: nothing of the save is left to read.
    static bool SaveGone(Case c, bool signedIn) =>
        !signedIn && c.File == DataController.SaveFileName && c.Damage is Damage.CutShort or Damage.Huge or Damage.Absent;

    void RunRow(Case c, bool signedIn, Figures figures)
    {
        var template = DataFolderRows.TemplateOf(signedIn);
        var before = Holdings.Of(Player.ReadSave(template.Folder));
        using var copy = new FolderCopy(template, "tamblechef-damage-");
        var folder = copy.Folder;
        var damaged = Apply(folder, c, template);
        if (signedIn) copy.StartCloud();

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        string scene, console;
        using (var player = Start(folder, template.End, copy.Peer))
        {
            figures.Starts++;
            player.PlayToMenu($"{c}");
            scene = player.Scene;
            // What a quest file holds is a claim: every one offered is taken.
            if (IsQuest(c.File) && scene == SceneNames.MainMenu) player.TakeQuestClaims();
            console = player.Console.ToString();
            player.Quit();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        figures.PeakBytes = Math.Max(figures.PeakBytes, bytes);
        var mode = DataFolderRows.Mode(signedIn);
        if (bytes > NormalStartBytes) figures.Faults.Add($"{c} ({mode}): the start took {bytes / (1024 * 1024)} MB");
        if (scene == SceneNames.MainMenu) figures.Menus++;
        else if (!SaveGone(c, signedIn)) figures.Faults.Add($"{c} ({mode}): started in {scene}, not on the menu");
        if (!Kept(folder, c, damaged))
        {
            figures.NotKept++;
            figures.Faults.Add($"{c} ({mode}): the damaged file is kept nowhere");
        }
        // (A quest file a kill left set aside is not looked for: it reads as a quest never drawn, which pays nothing.)
        if (IsQuest(c.File) && damaged is not null && c.Damage != Damage.KilledKeepingAside && !console.Contains(c.File, StringComparison.Ordinal))
            figures.Faults.Add($"{c} ({mode}): nothing in the log names {c.File}");

        var after = Holdings.Of(Player.ReadSave(folder));
        var own = c.File == DataController.SaveFileName && c.Field is { } field && !signedIn ? QuantityOf(field) : null;
        // A flag that did not read reads as taken: its own count may rise, paying nothing.
        figures.Compare(before, after, $"{c} ({mode})", mayRise: name => name == own, mayFall: name => name == own || SaveGone(c, signedIn));
    }

    public static TheoryData<string, bool, int> Rows()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (var (file, signedIn) in DataFolderRows.Modes(EveryPath ? Files.Concat(QuestFiles) : Files))
        {
            // The save has many fields of a wrong type: its rows are cut in three.
            var parts = file == DataController.SaveFileName && EveryPath ? 3 : 1;
            for (int shard = 0; shard < parts; shard++) rows.Add(file, signedIn, shard);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_damaged_file_of_the_data_folder_starts_the_app_on_the_menu_keeps_the_file_and_mints_or_loses_nothing(string file, bool signedIn, int shard)
    {
        var template = DataFolderRows.TemplateOf(signedIn);
        file = FileOf(file, template);
        if (!File.Exists(Path.Combine(template.Folder, file))) Assert.Fail($"The App left no {file} to damage");
        var parts = file == DataController.SaveFileName && EveryPath ? 3 : 1;
        var cases = CasesOf(file, template).Where((_, i) => i % parts == shard).ToList();
        var figures = new Figures();
        foreach (var c in cases)
        {
            try
            {
                RunRow(c, signedIn, figures);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                figures.Faults.Add($"{c} ({DataFolderRows.Mode(signedIn)}): {e.Message.Split('\n')[0]}");
            }
        }

        figures.Report(output, $"{file} ({DataFolderRows.Mode(signedIn)}): {cases.Count} damages, {figures.Starts} starts, {figures.Menus} on the menu, "
                               + $"peak {figures.PeakBytes / (1024 * 1024)} MB on the App's thread, {figures.Minted} minted, {figures.Lost} lost, {figures.NotKept} not kept");
    }

    public static TheoryData<string, bool> KeptFiles()
    {
        var rows = new TheoryData<string, bool>();
        // The remote configuration is only read, never written over; the device id has no fields.
        foreach (var (file, signedIn) in DataFolderRows.Modes(Files.Where(f => f is not ("remote_config.json" or LocalDevice.DeviceIdFile))))
            rows.Add(file, signedIn);
        return rows;
    }

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void A_file_damaged_at_two_starts_in_a_row_keeps_both_damaged_copies(string file, bool signedIn)
    {
        var template = DataFolderRows.TemplateOf(signedIn);
        file = FileOf(file, template);
        using var copy = new FolderCopy(template, "tamblechef-damage-");
        var folder = copy.Folder;
        var path = Path.Combine(folder, file);
        var kept = new List<byte[]>();
        foreach (var damage in new[] { Damage.WrongType, Damage.CutShort })
        {
            if (!File.Exists(path)) CopyFolder(template.Folder, folder, only: file);
            kept.Add(Apply(folder, new Case(file, damage, damage == Damage.WrongType ? FieldsOf(file, template).First() : null), template)!);
            if (signedIn) copy.StartCloud();
            using var player = Start(folder, template.End, copy.Peer);
            player.WaitForLogin();
            player.Tap(LoginScene.PlayButtonName);
            player.StepUntil(() => player.Scene is SceneNames.MainMenu or SceneNames.FirstTutorialLevel, what: "the menu");
            player.RunSeconds(2);
            player.Quit();
        }

        var copies = KeptCopies(path).Where(File.Exists).Select(File.ReadAllBytes).ToList();
        Assert.True(copies.Count >= 2, $"{file}: {copies.Count} damaged copies kept");
        Assert.Equal(kept[1], copies[0]);
        Assert.Equal(kept[0], copies[1]);
    }

    [Fact]
    public void A_start_that_finds_the_damaged_copy_and_no_save_says_so_and_plays_on_with_what_the_copy_holds()
    {
        var template = GuestFolder.Value;
        using var copy = new FolderCopy(template, "tamblechef-damage-");
        var folder = copy.Folder;
        var before = Holdings.Of(Player.ReadSave(folder));
        var kept = Apply(folder, new Case(DataController.SaveFileName, Damage.KilledKeepingAside), template);

        using var player = Start(folder, template.End, null);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.Contains("data.dat is missing and its damaged copy is there; reading data.dat.bad", player.Console.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, Holdings.Of(player.Saved()));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(folder, "data.dat.bad")));
    }
}
