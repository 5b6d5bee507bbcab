/*
 * Puts damaged or odd records in the cloud and checks what a device makes of them at its next save
 * or at sign-in. CloudPeer plays the cloud and CloudDevice a phone. A test signs a device in so
 * that a record exists, alters that record on the peer through Break or ChangeRecord, lets a
 * device meet it, and compares the device's save with the record the cloud ends up with. Broken
 * records must be replaced by the device's save, while the later tests cover sound records that
 * are trimmed, clamped or not merged.
 */
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Cloud records no save of this game can be: read as the device's own files are, never taken in.</summary>
public sealed class CloudBrokenRecordTests : IAsyncLifetime
{
    const string Account = CloudGame.Account;

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test. xUnit also makes a new instance
    /// per test case, so no record carries over from one to another.
    /// </summary>
    CloudPeer peer = null!;

    public async Task InitializeAsync() => peer = await CloudPeer.StartAsync();

    public async Task DisposeAsync() => await peer.DisposeAsync();

    // The account's record in the cloud, changed as another phone (or a damaged service) left it.
    void ChangeRecord(Action<DatabaseClient> change)
    {
        // Needs a record on the peer, so a device must have signed in and saved before this is
        // called.
        var record = JsonRecords.FromJson<DatabaseClient>(peer.Get(Account)!);
        change(record);
        peer.Set(Account, JsonRecords.ToJson(record));
    }

    static void AnHourLater(GameData save)
    {
        // Both stamps move together, so the save looks newer than the device's by either clock.
        save.SaveTime += TimeSpan.FromHours(1).Ticks;
        save.SaveTimeUtc += TimeSpan.FromHours(1).Ticks;
    }

    /// <summary>
    /// The kinds are made in three ways: the first two replace the whole record, those up to
    /// NullIngredients set a bad value on a sound save, and the last three are written into the
    /// JSON text. A new kind needs a place in Break or NullList.
    /// </summary>
    public enum Broken
    {
        NoSaveNoId, EmptySave, NegativeEnergy, NegativeRubies, NaNStamp, InfiniteStamp, NullLevels, NullMachines, NullItems, NullIngredients,
        // A value that does not read: the device's own files keep the rest, a cloud record is not taken at all.
        CoinsAsText, OnceRewardsMistyped, LevelMistyped,
    }

    // The broken records that differ from a sound one by one value written as no save writes it.
    static readonly Dictionary<Broken, (string Path, string Value)> Mistyped = new()
    {
        [Broken.CoinsAsText] = ("gold", "\"1234\""),
        [Broken.OnceRewardsMistyped] = ("onceRewards", "\"login\""),
        [Broken.LevelMistyped] = ("levelStates", "[{\"chapterId\":1,\"id\":1,\"level\":\"three\"}]"),
    };

    // The account's record as another phone an hour later might have left it, broken one way.
    static string Break(string json, Broken broken)
    {
        // These two shapes have no sound save to start from, so they return before the record is
        // read.
        if (broken == Broken.NoSaveNoId) return "{\"GameData\":{}}";
        if (broken == Broken.EmptySave) return "{\"ClientID\":\"" + Account + "\",\"DateTime\":1,\"GameData\":{}}";
        var record = JsonRecords.FromJson<DatabaseClient>(json);
        var save = record.GameData!;
        AnHourLater(save);
        // The extra coins, with the later time, make the record tempting to take. If a device did
        // take or merge it, the 30 coins would show in its total.
        save.gold += 30;
        record.DateTime = save.SaveTime;
        switch (broken)
        {
            case Broken.NegativeEnergy:
                save.energy = -7;
                break;
            case Broken.NegativeRubies:
                save.ruby = -500;
                break;
            case Broken.NaNStamp:
                save.unlimitedEnergyTimeStamp = double.NaN;
                break;
            case Broken.InfiniteStamp:
                save.energyTimeStamp = double.PositiveInfinity;
                break;
            // Keeps the mistyped kinds out of the default branch, where NullList would throw.
            // Their damage is done further down.
            case var _ when Mistyped.ContainsKey(broken):
                break;
            default:
                NullList(save, broken);
                break;
        }

        // A typed save cannot hold text in a number field, so the sound record is turned into JSON
        // first and one property of GameData is replaced there, for example gold by the text
        // "1234".
        if (!Mistyped.TryGetValue(broken, out var mistyped)) return JsonRecords.ToJson(record);
        var node = System.Text.Json.Nodes.JsonNode.Parse(JsonRecords.ToJson(record))!;
        node["GameData"]![mistyped.Path] = System.Text.Json.Nodes.JsonNode.Parse(mistyped.Value);
        return node.ToJsonString();
    }

    /// <summary>One of the save's lists of stars, upgrades or boosters left null.</summary>
    internal static void NullList(GameData save, Broken broken)
    {
        switch (broken)
        {
            case Broken.NullLevels:
                save.levelStates = null!;
                break;
            case Broken.NullMachines:
                save.machineStates = null!;
                break;
            case Broken.NullItems:
                save.itemStates = null!;
                break;
            case Broken.NullIngredients:
                save.ingredientStates = null!;
                break;
            default:
                // A kind without a case fails loudly here, instead of being tested as a sound
                // record.
                throw new ArgumentOutOfRangeException(nameof(broken), broken, "not a list left null");
        }
    }

    /// <summary>Stars, upgrades and boosters of a save, as one text.</summary>
    internal static string Kept(GameData save) =>
        JsonRecords.ToJson(new object[] { save.levelStates, save.machineStates, save.ingredientStates, save.itemStates });

    static void AssertSound(GameData save)
    {
        Assert.InRange(save.energy, 0, GameData.MaxEnergy);
        Assert.True(save.ruby >= 0 && save.gold >= 0);
        // IsFinite is false for NaN and for both infinities, so one check covers both kinds of
        // broken stamp.
        Assert.True(double.IsFinite(save.energyTimeStamp) && double.IsFinite(save.unlimitedEnergyTimeStamp));
    }

    /// <summary>
    /// OnceRewardsMistyped and LevelMistyped are run only in the sign-in test below.
    /// </summary>
    [Theory]
    [InlineData(Broken.NoSaveNoId)]
    [InlineData(Broken.EmptySave)]
    [InlineData(Broken.NegativeEnergy)]
    [InlineData(Broken.NegativeRubies)]
    [InlineData(Broken.NaNStamp)]
    [InlineData(Broken.InfiniteStamp)]
    [InlineData(Broken.NullLevels)]
    [InlineData(Broken.NullMachines)]
    [InlineData(Broken.NullItems)]
    [InlineData(Broken.NullIngredients)]
    [InlineData(Broken.CoinsAsText)]
    public void A_broken_record_met_before_a_write_is_replaced_by_the_device_save(Broken broken)
    {
        using var a = new CloudDevice(peer, "device-a");
        a.SignIn(s =>
        {
            s.gold = 100;
            s.ruby = 40;
        });
        a.WinLevel(1, 50);
        // Taken after the win, so it holds 150 coins: 100 at the start and 50 won.
        var before = a.Save;

        // Changed on the peer directly, so the device still believes in its agreed copy and meets
        // the broken record only when it next saves.
        peer.Set(Account, Break(peer.Get(Account)!, broken));
        a.In(() => a.Data.Gold += 1);
        a.In(() => a.Data.SaveData(true));
        a.Settle();

        var saved = a.Save;
        // 150 and the one coin added make 151. A total of 181 would mean that the 30 coins of the
        // broken record had been merged in.
        Assert.Equal((151, 40, before.energy), (saved.gold, saved.ruby, saved.energy));
        AssertSound(saved);
        Assert.Equal(Kept(before), Kept(saved));
        var cloud = CloudDevice.Parse(peer.Get(Account));
        // Device and cloud must end with the same copy, not merely with equal coins.
        Assert.Equal(CloudAgreedCopy.IdentityOf(saved), CloudAgreedCopy.IdentityOf(cloud));
        Assert.Equal(Kept(before), Kept(cloud));
        Assert.Equal(before.energyTimeStamp, cloud.energyTimeStamp);
    }

    [Theory]
    [InlineData(Broken.NoSaveNoId)]
    [InlineData(Broken.EmptySave)]
    [InlineData(Broken.NegativeEnergy)]
    [InlineData(Broken.NegativeRubies)]
    [InlineData(Broken.NaNStamp)]
    [InlineData(Broken.InfiniteStamp)]
    [InlineData(Broken.NullLevels)]
    [InlineData(Broken.NullMachines)]
    [InlineData(Broken.NullItems)]
    [InlineData(Broken.NullIngredients)]
    [InlineData(Broken.CoinsAsText)]
    [InlineData(Broken.OnceRewardsMistyped)]
    [InlineData(Broken.LevelMistyped)]
    public void A_broken_record_downloaded_at_sign_in_leaves_the_device_save_and_is_replaced_by_it(Broken broken)
    {
        // The first device is gone before the record is broken, so only device-b can replace it.
        using (var first = new CloudDevice(peer, "device-a"))
        {
            // With the win and the 30 coins from Break, most broken records hold 980 coins, which
            // cannot be mistaken for the 70 of the second device.
            first.SignIn(s => s.gold = 900);
            first.WinLevel(1, 50);
        }

        peer.Set(Account, Break(peer.Get(Account)!, broken));
        using var b = new CloudDevice(peer, "device-b");
        b.SignIn(s =>
        {
            s.gold = 70;
            s.ruby = 9;
        });

        var saved = b.Save;
        // The refused record must not stop the sign-in: the device keeps its own coins and rubies,
        // and its save now carries the account's id.
        Assert.Equal((70, 9, Account), (saved.gold, saved.ruby, saved.userID));
        AssertSound(saved);
        Assert.NotEmpty(saved.levelStates);
        Assert.NotEmpty(saved.machineStates);
        Assert.Contains(DatabaseController.DownloadFailedLine, b.Shell.LogTexts);
        var cloud = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((70, 9, Account), (cloud.gold, cloud.ruby, cloud.userID));
        AssertSound(cloud);
        Assert.Equal(Kept(saved), Kept(cloud));
    }

    [Fact]
    public void A_record_with_a_huge_lineage_is_taken_and_only_the_last_of_its_lineage_is_kept()
    {
        using var a = new CloudDevice(peer, "device-a");
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);

        // Another phone won 30 coins over the agreed copy; its record names 20,000 copies before it.
        ChangeRecord(record =>
        {
            // Read before the coins and stamps change, since the identity is made from the save
            // and must name the agreed copy. It goes last in the lineage, after the 20,000 others.
            var agreedId = CloudAgreedCopy.IdentityOf(record.GameData!);
            record.Lineage = [.. Enumerable.Range(0, 20_000).Select(i => "copy-" + i), agreedId];
            record.GameData!.gold += 30;
            AnHourLater(record.GameData);
        });

        // A second phone signs in and takes that copy, which it keeps as agreed.
        using var b = new CloudDevice(peer, "device-b");
        b.SignIn();

        // 100 at the start, 50 won on the first device and 30 on the other phone: the long lineage
        // does not make the record unusable.
        Assert.Equal(180, b.Save.gold);
        // GamePorts is static, so the read goes through In to reach this device's files.
        var text = b.In(() => GamePorts.Files.ReadAllText(CloudAgreedCopy.FileName));
        Assert.InRange(JsonRecords.FromJson<CloudAgreedCopy>(text).lineage.Length, 1, DatabaseController.LineageKept);
        // copy-0 is the first of the lineage, so its absence shows that the list was cut at its
        // old end.
        Assert.DoesNotContain("\"copy-0\"", text);
    }

    [Fact]
    public void A_record_holding_less_than_the_copy_it_names_as_its_base_is_not_merged_against_it()
    {
        using var a = new CloudDevice(peer, "device-a");
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);

        // A copy from before the win, come back with a new stamp (earlier than A's next save) and naming the agreed copy.
        ChangeRecord(record =>
        {
            var save = record.GameData!;
            // The identity is taken before the edits below, so the record names the agreed copy as
            // its base although it holds less than that copy.
            record.Lineage = [.. record.Lineage ?? [], CloudAgreedCopy.IdentityOf(save)];
            save.levelStates.Single(l => l.chapterId == 1 && l.id == 1).level = 0;
            save.gold -= 50;
            // One tick is enough to make the stamp new while leaving it earlier than A's next
            // save.
            save.SaveTimeUtc += 1;
        });

        a.In(() => a.Data.Gold += 1);
        a.In(() => a.Data.SaveData(true));
        a.Settle();

        // Merged against the agreed copy, the missing 50 coins and the lost star would pass for
        // changes made by play, giving 101 coins and no star. The device's 151 and 1 must stand
        // instead.
        Assert.Equal((151, 1), (a.Save.gold, a.Stars(a.Save, 1)));
        var cloud = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((151, 1), (cloud.gold, a.Stars(cloud, 1)));
    }

    [Fact]
    public void A_record_with_counts_no_play_makes_is_taken_with_them_clamped_as_a_local_save_is()
    {
        using var a = new CloudDevice(peer, "device-a");
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);

        // Another phone, an hour later, won 30 coins; its record holds a full bar and more, and a booster count below zero.
        ChangeRecord(record =>
        {
            var save = record.GameData!;
            save.gold += 30;
            // Too much energy is expected to be cut to MaxEnergy and the record still taken,
            // unlike the negative energy among the broken kinds, which has the whole record
            // refused.
            save.energy = 99;
            save.itemStates[0].quantity = -3;
            save.unlimitedEnergyTime = -600;
            AnHourLater(save);
        });

        // The device has changed nothing since the win, so the 180 coins below are its own 150 and
        // the 30 from the record.
        a.In(() => a.Data.SaveData(true));
        a.Settle();

        var saved = a.Save;
        Assert.Equal(180, saved.gold);
        Assert.Equal(GameData.MaxEnergy, saved.energy);
        Assert.All(saved.itemStates, i => Assert.True(i.quantity >= 0));
        Assert.True(saved.unlimitedEnergyTime >= 0);
    }
}
