using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using TambleChef.Engine.Json;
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

    // Every record a kept file holds, found in the code itself: each type the Engine and the Game hand the keeping reader
    // (or a reader of kept files built on it), so a file added later is in the table the day it is read.
    public static TheoryData<Type> KeptRecords()
    {
        var rows = new TheoryData<Type>();
        foreach (var type in KeptRecordTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            rows.Add(type);
        return rows;
    }

    // The readers of kept files whose record is named by a type argument.
    static readonly (Type Owner, string Name)[] KeepingReaders =
    [
        (typeof(JsonRecords), nameof(JsonRecords.FromJsonKeeping)),
        (typeof(JsonRecords), nameof(JsonRecords.TryFromJsonKeeping)),
        (typeof(ContainerFile), nameof(ContainerFile.ReadRecord)),
        (typeof(JsonRecords).Assembly.GetType("TambleChef.Engine.Ports.Local.SignInSessionFile`1", throwOnError: true)!, ".ctor"),
    ];

    // The keeping reader given its record as a value, not a type argument: a record reading itself reads its own kind
    // (a quest reads as its own class); the content check reads a content record, which comes with the build and is not kept.
    static readonly string[] ReadersOfTheirOwnKind = ["Quest.LoadStoredState"];
    static readonly string[] NotKept = [nameof(ConfigRecords) + "." + nameof(ConfigRecords.LackedKeys)];

    static HashSet<Type> KeptRecordTypes()
    {
        var found = new HashSet<Type>();
        var unplaced = new List<string>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in new[] { typeof(JsonRecords).Assembly, typeof(GameData).Assembly })
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        foreach (var called in Calls(method))
        {
            var owner = called.DeclaringType is { IsGenericType: true } g ? g.GetGenericTypeDefinition() : called.DeclaringType;
            if (!KeepingReaders.Contains((owner!, called.Name))) continue;
            var arguments = called.IsGenericMethod ? called.GetGenericArguments() : called.DeclaringType!.IsGenericType ? called.DeclaringType.GetGenericArguments() : [];
            if (arguments.Length == 1)
            {
                // A reader passing on its own type argument is named by its callers.
                if (!arguments[0].ContainsGenericParameters) found.Add(arguments[0]);
                continue;
            }
            // The reader's own overloads hand on what they were given.
            if (Outer(method.DeclaringType!) == typeof(JsonRecords)) continue;
            var caller = Outer(method.DeclaringType!).Name + "." + OuterName(method);
            if (ReadersOfTheirOwnKind.Contains(caller))
                found.UnionWith(assembly.GetTypes().Where(t => !t.IsAbstract && Outer(method.DeclaringType!).IsAssignableFrom(t)));
            else if (!NotKept.Contains(caller))
                unplaced.Add(caller);
        }
        Assert.True(unplaced.Count == 0, "the keeping reader is given a record these rows cannot name: " + string.Join(", ", unplaced));
        // And every record they hold, at every depth.
        foreach (var type in found.ToList()) found.UnionWith(RecordsWithin(type));
        return found;
    }

    static Type Outer(Type type) => type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && type.DeclaringType is { } d ? Outer(d) : type;

    // A lambda's or an iterator's method, by the method it was written in.
    static string OuterName(MethodBase method) =>
        method.Name.StartsWith('<') ? method.Name[1..method.Name.IndexOf('>', StringComparison.Ordinal)]
        : method.DeclaringType!.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && method.DeclaringType!.Name.StartsWith('<')
            ? method.DeclaringType!.Name[1..method.DeclaringType!.Name.IndexOf('>', StringComparison.Ordinal)]
            : method.Name;

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // The methods a method's body calls, makes or takes the address of.
    static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException)
        {
            il = null;
        }
        if (il is null) yield break;
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            var op = OpCodesByValue[value];
            at += op.Size;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? called = null;
                try
                {
                    called = method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                }
                catch (ArgumentException)
                {
                }
                if (called is not null) yield return called;
            }
            at += size;
        }
    }

    // The records a record holds: its members' types, the entries of its lists, at every depth.
    static IEnumerable<Type> RecordsWithin(Type type)
    {
        var seen = new HashSet<Type> { type };
        var open = new Queue<Type>([type]);
        while (open.TryDequeue(out var at))
        {
            foreach (var member in StoredMembers(at))
            {
                var inner = Record(member.PropertyType);
                if (inner is not null && seen.Add(inner)) open.Enqueue(inner);
            }
        }
        seen.Remove(type);
        return seen;
    }

    // The members the one JSON helper writes and reads of a record: what is ignored is not stored.
    static IEnumerable<JsonPropertyInfo> StoredMembers(Type type) =>
        JsonRecords.Options.GetTypeInfo(type).Properties.Where(m => (m.Get is not null || m.Set is not null) &&
            m.AttributeProvider?.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), inherit: false)
                .OfType<System.Text.Json.Serialization.JsonIgnoreAttribute>().Any(i => i.Condition == System.Text.Json.Serialization.JsonIgnoreCondition.Always) != true);

    // The record a member's type holds (itself, or its lists' entries), or null for a plain value.
    static Type? Record(Type type)
    {
        var info = JsonRecords.Options.GetTypeInfo(type);
        return info.Kind switch
        {
            JsonTypeInfoKind.Object => type,
            JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary => Record(info.ElementType!),
            _ => null,
        };
    }

    [Fact]
    public void The_kept_records_found_in_the_code_are_every_kept_file_s()
    {
        // What the finding must reach: a file of each reader, so a reader it misses fails here and not in play.
        var found = KeptRecordTypes();
        foreach (var type in new[] { typeof(GameData), typeof(TambleChef.Game.Shop.AdsDataCollection), typeof(TambleChef.Game.Shop.PurchaseLedger.LedgerRecord), typeof(TambleChef.Game.Shop.PurchaseGrant), typeof(LevelQuest) })
            Assert.Contains(type, found);
        foreach (var name in new[] { "LocalAuth+Session", "LocalSocialLogin+Session", "HttpIdentityAuth+Session", "ScriptedStore+Transaction", "JsonPreferences+PreferenceFile", "JsonPreferences+IntEntry" })
            Assert.Contains(found, t => t.FullName!.EndsWith("." + name, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(KeptRecords))]
    public void Every_stored_field_of_a_kept_record_declares_what_it_reads_as_when_it_does_not_read(Type record)
    {
        var missing = StoredMembers(record)
            .Where(m => m.AttributeProvider?.IsDefined(typeof(WhenUnreadAttribute), inherit: false) != true).Select(m => "$." + m.Name).ToList();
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
