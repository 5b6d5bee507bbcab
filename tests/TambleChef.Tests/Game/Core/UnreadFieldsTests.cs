using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Every stored field of the save written so that it does not read, one at a time, on a save some way in and from before
/// the once-reward notes: the App reaches the menu, and the field takes the value that neither pays again nor takes away
/// what was held; no coins, rubies, boosters or energy come of it.
/// </summary>
[RunsLong]
public sealed class UnreadFieldsTests
{
    const int Rubies = 50, Gold = 1234, Energy = 3, BankRubies = 40;

    static readonly double NoonUtc = DataController.ConvertToUnixTime(MoneyPlayer.Noon.UtcDateTime);

    // Restaurant 1 cleared and its reward taken, a free pack and the sign-in reward taken, an achievement tier paid, a
    // bank and a truck under way: each reward flagged and noted, as the App writes them.
    static void SomeWayIn(GameData s)
    {
        s.gold = Gold;
        s.ruby = Rubies;
        s.energy = Energy;
        s.energyTimeStamp = NoonUtc;
        foreach (var level in s.levelStates.Where(l => l.chapterId == 1)) level.level = 1;
        s.restaurantRewardRecords = [1];
        s.hasClaimLoginReward = 1;
        foreach (var item in s.itemStates) (item.quantity, item.hasClaimFree) = (3, true);
        s.achivementDatas.ListAchivementData = [new AchivementData { id = "Achivement_1", CurrentValue = 10, idDone = 1 }];
        s.onceRewards =
        [
            new OnceReward { id = OnceReward.Achievement("Achivement_1", 1), ruby = 5 },
            new OnceReward { id = OnceReward.Login, ruby = 50 },
            new OnceReward { id = OnceReward.Restaurant(1), ruby = 20 },
            .. s.itemStates.Select(i => new OnceReward { id = OnceReward.FreeSample(i.id) }),
        ];
        // The toaster's second level and the truck's bought, each noted with what it paid.
        s.SetMachineState(110, 2);
        s.IceCreamLevel = 1;
        s.upgradePayments =
        [
            new UpgradePayment { id = UpgradePayment.Machine(101, 2), gold = 100 },
            new UpgradePayment { id = UpgradePayment.Machine(110, 2), gold = 100 },
            new UpgradePayment { id = UpgradePayment.IceCream(1), ruby = 10 },
        ];
        s.grantedTransactions = ["T1.aa11bb22"];
        (s.pbRuby, s.pbTimeDuration, s.pbTimeStamp) = (BankRubies, 3600, DataController.ConvertToUnixTime(MoneyPlayer.Noon.ToLocalTime().DateTime));
        (s.IceCreamTimeDuration, s.IceCreamTimeStamp) = (600, NoonUtc);
        (s.videoRewardDuration, s.videoRewardTimeStamp) = (600, NoonUtc);
    }

    // Every stored field by its path in the save: each of the save's own, and each of the first entry of its lists of records.
    public static TheoryData<string> Fields()
    {
        var rows = new TheoryData<string>();
        foreach (var (path, field) in StoredFields(typeof(GameData), "$"))
        {
            _ = UnreadValues.RuleOf(field);
            rows.Add(path);
        }
        return rows;
    }

    // Every record a kept file holds besides the save: the event save is one, each quest kind's file, the ad counters.
    public static TheoryData<Type> KeptRecords()
    {
        var rows = new TheoryData<Type>();
        foreach (var type in QuestDefinitions.BuiltIn().Select(q => q.GetType()).Distinct().Append(typeof(TambleChef.Game.Shop.AdsDataCollection)))
            rows.Add(type);
        return rows;
    }

    [Theory]
    [MemberData(nameof(KeptRecords))]
    public void Every_stored_field_of_a_kept_record_declares_what_it_reads_as_when_it_does_not_read(Type record)
    {
        var missing = StoredFields(record, "$").Where(f => f.Field.GetCustomAttribute<WhenUnreadAttribute>() is null).Select(f => f.Path).ToList();
        Assert.True(missing.Count == 0, "no value declared for: " + string.Join(", ", missing));
    }

    // Every stored field whose key a save of this build always holds: all but the newest ones added later, which a
    // save of the build before them lacks as a whole.
    public static TheoryData<string> KeyedFields()
    {
        var rows = new TheoryData<string>();
        foreach (var (path, field) in StoredFields(typeof(GameData), "$"))
        {
            var newest = field.DeclaringType!.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Max(f => f.GetCustomAttribute<TambleChef.Engine.Json.AddedLaterAttribute>()?.Shape ?? 0);
            if (newest > 0 && field.GetCustomAttribute<TambleChef.Engine.Json.AddedLaterAttribute>()?.Shape == newest) continue;
            rows.Add(path);
        }
        return rows;
    }

    static IEnumerable<(string Path, FieldInfo Field)> StoredFields(Type type, string path)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var at = path + "." + field.Name;
            yield return (at, field);
            var element = field.FieldType.IsArray ? field.FieldType.GetElementType()
                : field.FieldType.IsGenericType && typeof(IList).IsAssignableFrom(field.FieldType) ? field.FieldType.GetGenericArguments()[0] : null;
            var inner = element ?? field.FieldType;
            if (inner.IsClass && inner != typeof(string))
                foreach (var child in StoredFields(inner, element is null ? at : at + "[0]")) yield return child;
        }
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_that_does_not_read_pays_nothing_again_and_takes_nothing_away(string path) =>
        PaysNothingAgainAndTakesNothingAway(path, keyMissing: false);

    [Theory]
    [MemberData(nameof(KeyedFields))]
    public void A_field_whose_key_is_missing_pays_nothing_again_and_takes_nothing_away(string path) =>
        PaysNothingAgainAndTakesNothingAway(path, keyMissing: true);

    static void PaysNothingAgainAndTakesNothingAway(string path, bool keyMissing)
    {
        var folder = MoneyPlayer.MenuFolder(SomeWayIn);
        try
        {
            var before = Player.ReadSave(folder);
            var file = Path.Combine(folder, DataController.SaveFileName);
            var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(file)))!;
            var (owner, key) = Owner(node, path);
            // A text where a number, a flag or a list goes; a list where a text goes; or no key at all.
            if (keyMissing) owner.Remove(key);
            else owner[key] = owner[key]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? new JsonArray(1) : JsonValue.Create("x");
            File.WriteAllBytes(file, NrbfStringContainer.Wrap(node.ToJsonString()));

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);
            Assert.Contains("Cant read " + path, player.Console.ToString(), StringComparison.Ordinal);
            player.Quit();
            var after = Player.ReadSave(folder);

            // Nothing minted.
            Assert.True(after.gold <= before.gold, $"coins {before.gold} became {after.gold}");
            Assert.True(after.ruby <= before.ruby, $"rubies {before.ruby} became {after.ruby}");
            Assert.True(after.energy <= before.energy, $"energy {before.energy} became {after.energy}");
            foreach (var item in after.itemStates)
                Assert.True(item.quantity <= before.GetItemQuantity(item.id), $"booster {item.id}: {before.GetItemQuantity(item.id)} became {item.quantity}");
            Assert.True(after.unlimitedEnergyTimeStamp + after.unlimitedEnergyTime <= before.unlimitedEnergyTimeStamp + before.unlimitedEnergyTime);

            // No reward offered again, no tier paid again, no period run out, the bank's rubies still there.
            Assert.Equal(1, after.hasClaimLoginReward);
            Assert.True(after.HasRestaurantRewarded(1), "restaurant 1's reward is due again");
            Assert.All(after.itemStates, item => Assert.True(item.hasClaimFree, $"booster {item.id}'s free pack is due again"));
            Assert.True(after.achivementDatas.ListAchivementData.Single(a => a.id == "Achivement_1").idDone >= 1, "the paid tier is due again");
            if (!path.StartsWith("$.pbRuby", StringComparison.Ordinal) && !path.StartsWith("$.pbLevel", StringComparison.Ordinal))
                Assert.Equal(BankRubies, after.pbRuby);
            Assert.True(after.energyTimeStamp >= NoonUtc, "the energy bar filled");
            // No level bought is lost, and the save stays this player's.
            Assert.True(after.GetMachineState(110) >= 2, $"the toaster's level 2 became {after.GetMachineState(110)}");
            Assert.True(after.IceCreamLevel >= 1, $"the truck's level 1 became {after.IceCreamLevel}");
            // A guest's save is its device's: an id that does not read reads as the device's own.
            var device = File.ReadAllText(Path.Combine(folder, TambleChef.Engine.Ports.Local.LocalDevice.DeviceIdFile)).Trim();
            Assert.Equal(path == "$.userID" ? device : before.userID, after.userID);
            Assert.True(after.IceCreamTimeDuration >= 500, $"the truck is ready in {after.IceCreamTimeDuration} s");
            Assert.True(after.videoRewardDuration + after.videoRewardTimeStamp >= NoonUtc + 500, "the video reward came back at once");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("\"x\"")]
    [InlineData("[\"1\"]")]
    public void Restaurant_1s_completion_flag_that_does_not_read_in_a_save_without_notes_is_taken_and_its_last_key_box_pays_nothing_again(string written)
    {
        // Every level of restaurant 1 cleared on three stages and its reward taken, before the notes were kept.
        var levels = BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        var save = MenuSteps.Save(clearedUpTo: levels, stages: 3);
        save.restaurantRewardRecords = [1];
        save.onceRewards = [];
        var folder = Directory.CreateTempSubdirectory("tamblechef-unread-").FullName;
        try
        {
            Player.WriteSave(folder, save);
            Player.WritePreferences(folder, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
            var file = Path.Combine(folder, DataController.SaveFileName);
            var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(file)))!;
            // Written before the notes were kept: the file has none.
            node.AsObject().Remove(nameof(GameData.onceRewards));
            node["restaurantRewardRecords"]![0] = JsonNode.Parse(written);
            File.WriteAllBytes(file, NrbfStringContainer.Wrap(node.ToJsonString()));

            using var player = Player.OnFolder(folder, MenuSteps.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            var before = player.Saved();
            Assert.Equal(save.ruby, before.ruby);
            player.Tap("Restaurant1");
            player.RunSeconds(2);
            // A box left on the map is the reward offered again: the player opens it.
            if (player.Look().Elements.Any(e => e.Name == "KeyBox"))
            {
                player.ScrollToKeyBox();
                player.Tap("KeyBox");
                player.RunSeconds(4);
            }

            Assert.False(player.Shows("ClaimSingle"), "the completion reward is offered again");
            var after = player.Saved();
            Assert.Equal((save.ruby, save.unlimitedEnergyTime), (after.ruby, after.unlimitedEnergyTime));
            Assert.True(after.HasRestaurantRewarded(1));
            // Noted now, so it stays taken should the flag not read again.
            Assert.NotNull(after.OnceRewardNoted(OnceReward.Restaurant(1)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("1")]
    public void A_free_pack_flag_that_does_not_read_in_a_save_without_notes_is_taken_and_the_shop_sells_the_pack(string written)
    {
        const int booster = (int)ItemType.Anti_OverCook;
        var save = MenuSteps.Save(clearedUpTo: 6, ruby: 50);
        save.itemStates = [.. save.itemStates.Where(i => i.id != booster), new ItemState(booster, 3) { hasClaimFree = true }];
        save.onceRewards = [];
        var folder = Directory.CreateTempSubdirectory("tamblechef-unread-").FullName;
        try
        {
            Player.WriteSave(folder, save);
            Player.WritePreferences(folder, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
            var file = Path.Combine(folder, DataController.SaveFileName);
            var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(file)))!;
            var entry = node["itemStates"]!.AsArray().Single(e => (int)e!["id"]! == booster)!;
            entry["hasClaimFree"] = JsonNode.Parse(written);
            node.AsObject().Remove(nameof(GameData.onceRewards));
            File.WriteAllBytes(file, NrbfStringContainer.Wrap(node.ToJsonString()));

            using var player = Player.OnFolder(folder, MenuSteps.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            var (cost, after) = player.BuyShopBooster(booster);
            Assert.NotEqual("Free", cost);

            // Bought at its price, or not at all: never the free pack a second time.
            var paid = 50 - after.ruby;
            Assert.Equal(3 + (paid > 0 ? TambleChef.Game.Shop.ShopItemBtnController.PackSize : 0), after.GetItemQuantity(booster));
            Assert.NotNull(after.OnceRewardNoted(OnceReward.FreeSample(booster)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("\"one\"")]
    [InlineData("1.5")]
    public void An_achievement_tier_count_that_does_not_read_is_at_least_what_the_notes_say_was_paid(string written)
    {
        // Breakfast Fan's first tier (20 breakfasts, 5 rubies) claimed and noted: 55 rubies.
        var save = MenuSteps.Save(clearedUpTo: 3, ruby: 55);
        save.achivementDatas = new AchivementDatas { ListAchivementData = [new() { id = "Achivement_1", CurrentValue = 20, idDone = 1 }] };
        save.onceRewards = [new OnceReward { id = OnceReward.Achievement("Achivement_1", 1), ruby = 5 }];
        var folder = Directory.CreateTempSubdirectory("tamblechef-unread-").FullName;
        try
        {
            Player.WriteSave(folder, save);
            Player.WritePreferences(folder, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
            var file = Path.Combine(folder, DataController.SaveFileName);
            var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(file)))!;
            node["achivementDatas"]!["ListAchivementData"]![0]!["idDone"] = JsonNode.Parse(written);
            File.WriteAllBytes(file, NrbfStringContainer.Wrap(node.ToJsonString()));

            using var player = Player.OnFolder(folder, MenuSteps.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            player.OpenSideMenu();
            player.Tap("BtnAchievement");
            player.RunSeconds(1);
            // A claim offered is the paid tier due again: the player takes it.
            if (player.FindOnScreen("BtnClaim") is { Interactable: true } claim)
            {
                player.TapAt(claim.CenterX, claim.CenterY);
                player.RunSeconds(2);
            }

            var after = player.Saved();
            Assert.Equal(55, after.ruby);
            Assert.Equal(1, after.achivementDatas.ListAchivementData.Single(a => a.id == "Achivement_1").idDone);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The object holding the path's last member, and that member's name.
    static (JsonObject Owner, string Key) Owner(JsonNode root, string path)
    {
        var steps = path[2..].Split('.');
        JsonNode node = root;
        for (int i = 0; i < steps.Length - 1; i++)
        {
            var step = steps[i];
            node = step.EndsWith("[0]", StringComparison.Ordinal) ? node[step[..^3]]![0]! : node[step]!;
        }
        return (node.AsObject(), steps[^1]);
    }
}
