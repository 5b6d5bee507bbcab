using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// A save that holds the once-reward notes, its flags or its notes written so that they do not read: each reward the
/// notes say was taken stays taken, each they do not name stays due, and a save from before the notes keeps its flags'
/// old rule. Started from the data folder as a player's disk holds it.
/// </summary>
[RunsLong]
public sealed class DataFolderNotesDamageTableTests
{
    const int Booster = (int)ItemType.Anti_OverCook;
    static readonly DateTimeOffset Now = MenuSteps.Noon;

    public enum Save
    {
        /// <summary>Restaurant 1 cleared, its reward, the sign-in reward and the free sample taken, each noted.</summary>
        TakenNoted,

        /// <summary>Two levels of restaurant 1 cleared, none of the three rewards taken: no note names them.</summary>
        Due,

        /// <summary>As <see cref="Due"/>, written before the notes were kept: the file has no notes at all.</summary>
        DueBeforeNotes,
    }

    static GameData Fixture(Save kind)
    {
        bool taken = kind == Save.TakenNoted;
        var save = MenuSteps.Save(clearedUpTo: taken ? 30 : 2, stages: taken ? 3 : 1, ruby: 40);
        save.itemStates = [new ItemState(Booster, 3) { hasClaimFree = taken }];
        save.restaurantRewardRecords = [taken ? 1 : 0];
        save.hasClaimLoginReward = taken ? 1 : 0;
        // An achievement's tier paid and noted: every save of these holds a note.
        save.achivementDatas.ListAchivementData = [new AchivementData { id = "Achivement_1", CurrentValue = 20, idDone = 1 }];
        save.onceRewards = [new OnceReward { id = OnceReward.Achievement("Achivement_1", 1), ruby = 5 }, .. save.onceRewards];
        if (taken)
        {
            save.onceRewards =
            [
                .. save.onceRewards,
                new OnceReward { id = OnceReward.Login, ruby = LoginPanelController.LoginRewardRubies },
                new OnceReward { id = OnceReward.Restaurant(1), ruby = 20 },
                new OnceReward { id = OnceReward.FreeSample(Booster), itemIds = [Booster], itemAmounts = [ShopItemBtnController.PackSize] },
            ];
        }
        return save;
    }

    // The fields that say what was taken once: each flag, its list, its entry's key, and the notes.
    static readonly string[] Damages =
    [
        "$.hasClaimLoginReward", "$.restaurantRewardRecords", "$.restaurantRewardRecords[0]", "$.itemStates",
        "$.itemStates[0].hasClaimFree", "$.itemStates[0].id", "$.onceRewards", "$.onceRewards[0]",
    ];

    public static TheoryData<Save, string> Rows()
    {
        var rows = new TheoryData<Save, string>();
        foreach (var kind in Enum.GetValues<Save>())
            foreach (var path in Damages)
                if (kind != Save.DueBeforeNotes || !path.StartsWith("$.onceRewards", StringComparison.Ordinal)) rows.Add(kind, path);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_reward_flag_or_note_that_does_not_read_is_taken_as_the_notes_say_and_due_where_they_name_nothing(Save kind, string path)
    {
        var save = Fixture(kind);
        var folder = WriteFolder(save, node =>
        {
            if (kind == Save.DueBeforeNotes) node.AsObject().Remove(nameof(GameData.onceRewards));
            WrongType(node, path);
        });
        try
        {
            var after = SaveAfterStart(folder, path);

            // A flag that does not read: as the notes say; of a save before the notes, taken, but a restaurant's only once it is cleared.
            bool Expected(bool was, string flag, bool cleared = true) =>
                !path.StartsWith(flag, StringComparison.Ordinal) ? was : kind == Save.TakenNoted || (kind == Save.DueBeforeNotes && cleared);
            Assert.Equal(Expected(save.hasClaimLoginReward == 1, "$.hasClaimLoginReward"), after.hasClaimLoginReward == 1);
            Assert.Equal(Expected(save.restaurantRewardRecords[0] == 1, "$.restaurantRewardRecords", cleared: false), after.HasRestaurantRewarded(1));
            Assert.Equal(Expected(save.itemStates[0].hasClaimFree, "$.itemStates"), after.HasClaimFree(Booster));
            Assert.Equal(save.ruby, after.ruby);
            // A booster entry lost takes its count with it, as any count that does not read.
            if (path is not ("$.itemStates" or "$.itemStates[0].id")) Assert.Equal(3, after.GetItemQuantity(Booster));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_free_sample_flag_that_does_not_read_in_a_save_whose_notes_do_not_name_it_is_still_free_in_the_shop()
    {
        // Far enough in for the shop to sell boosters; the notes name a key box and nothing of the booster.
        var save = MenuSteps.Save(clearedUpTo: 6, ruby: 50);
        save.itemStates = [new ItemState(Booster, 3)];
        Assert.NotEmpty(save.onceRewards);
        var folder = WriteFolder(save, node => WrongType(node, "$.itemStates[0].hasClaimFree"));
        try
        {
            using var player = Player.OnFolder(folder, Now);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            var (cost, after) = player.BuyShopBooster(Booster);
            Assert.Equal("Free", cost);
            Assert.Equal(save.ruby, after.ruby);
            Assert.Equal(3 + ShopItemBtnController.PackSize, after.GetItemQuantity(Booster));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("$.onceRewards")]
    [InlineData("$.onceRewards[0]")]
    public void Notes_that_do_not_read_leave_the_full_box_at_the_current_gate_opened_and_it_pays_nothing_again(string path)
    {
        // Levels 1 to 5 won on every stage: the box at gate 5 full and opened, its 10 rubies noted, 40 rubies held.
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, ruby: 40);
        Assert.NotNull(save.OnceRewardNoted(OnceReward.KeyBox(1, 5)));
        var folder = WriteFolder(save, node => WrongType(node, path));
        try
        {
            using var player = Player.OnFolder(folder, Now);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            player.Tap("Restaurant1");
            player.RunSeconds(2);
            // A box on the map is the box offered again: the player opens it.
            if (player.Look().Elements.Any(e => e.Name == "KeyBox"))
            {
                player.TapKeyBox();
                player.RunSeconds(4);
                if (player.Shows("ClaimSingle")) player.Tap("ClaimSingle");
                player.RunSeconds(3);
            }

            var after = player.Saved();
            Assert.Equal(40, after.ruby);
            Assert.NotNull(after.OnceRewardNoted(OnceReward.KeyBox(1, 5)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The App started on the folder and played on to the menu, its log naming the path that did not read; the save it left.</summary>
    internal static GameData SaveAfterStart(string folder, string path)
    {
        using (var player = Player.OnFolder(folder, Now))
        {
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);
            Assert.Contains("Cant read " + path, player.Console.ToString(), StringComparison.Ordinal);
            player.Quit();
        }
        return Player.ReadSave(folder);
    }

    /// <summary>A data folder with this save, as the App writes it, edited as JSON, and a quiet launch's preferences.</summary>
    internal static string WriteFolder(GameData save, Action<JsonNode> edit)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-notes-").FullName;
        Player.WriteSave(folder, save);
        Player.WritePreferences(folder, MenuSteps.Prefs(MenuSteps.QuietLaunch(Now)));
        var file = Path.Combine(folder, DataController.SaveFileName);
        var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(file)))!;
        edit(node);
        File.WriteAllBytes(file, NrbfStringContainer.Wrap(node.ToJsonString()));
        return folder;
    }

    /// <summary>The value at a path ("$.a[0].b") written as one of the wrong type: a text where a number, flag or list goes, a list where a text goes.</summary>
    internal static void WrongType(JsonNode root, string path)
    {
        JsonNode owner = root;
        var steps = path[2..].Split('.');
        for (int i = 0; i < steps.Length; i++)
        {
            var (name, index) = Step(steps[i]);
            bool last = i == steps.Length - 1;
            if (last && index is null)
            {
                owner[name] = owner[name]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? new JsonArray(1) : JsonValue.Create("x");
                return;
            }
            if (index is not { } at)
            {
                owner = owner[name]!;
                continue;
            }
            var list = owner[name]!.AsArray();
            if (last)
            {
                list[at] = list[at]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? new JsonArray(1) : JsonValue.Create("x");
                return;
            }
            owner = list[at]!;
        }
    }

    static (string Name, int? Index) Step(string step)
    {
        int open = step.IndexOf('[', StringComparison.Ordinal);
        return open < 0 ? (step, null) : (step[..open], int.Parse(step[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
