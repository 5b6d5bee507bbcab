using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// One phone of an account against records other writers left in the cloud, each made so that only one of the
/// merge's guards keeps a gain from counting twice: its own write found again, a record that cannot tell whether the
/// phone's write landed, and a purchase on a write that landed without its answer.
/// </summary>
public sealed class CloudGuardTests
{
    const string Account = HistoryDevice.Account;

    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    readonly HistoryCloud cloud = new();
    readonly Dictionary<string, int> faults = new();

    HistoryDevice SignedInPhone()
    {
        var phone = new HistoryDevice("phone-a", cloud, clock, faults);
        phone.StartSignedIn();
        return phone;
    }

    static void Save(HistoryDevice phone, Action<DataController> change)
    {
        phone.Change(d =>
        {
            change(d);
            d.SaveData(true);
        });
        phone.Settle();
    }

    DatabaseClient Record() => JsonRecords.FromJson<DatabaseClient>(cloud.Value!);

    // Another phone's record over the one there now: its gain, a later stamp, and the marks it carries.
    void AnotherPhoneWrites(int gold, TimeSpan later, Func<CloudWriter[], CloudWriter[]> marks, Action<GameData>? change = null)
    {
        var record = Record();
        var save = record.GameData!;
        change?.Invoke(save);
        record.Lineage = [.. record.Lineage ?? [], CloudAgreedCopy.IdentityOf(save)];
        save.gold += gold;
        save.SaveTime += later.Ticks;
        save.SaveTimeUtc += later.Ticks;
        record.DateTime = save.SaveTime;
        record.Writers = marks(record.Writers ?? []);
        cloud.Set(Account, JsonRecords.ToJson(record));
    }

    // Writers enough that the record keeps no mark of this phone.
    static CloudWriter[] OthersOnly(CloudWriter[] _) =>
        Enumerable.Range(0, DatabaseController.WritersKept).Select(i => new CloudWriter { id = "other-" + i, last = "x|" + i, over = "y|" + i }).ToArray();

    [Fact]
    public void A_write_kept_by_an_older_version_that_comes_back_from_the_cloud_is_this_phones_own_and_counts_once()
    {
        var phone = SignedInPhone();
        phone.Quit();
        var agreed = phone.SaveFile()!;

        // An older version of the game sent 200 rubies up and kept the write without the copy it was written over and
        // without writer marks; its record names none either. Then it won 30 coins on the phone alone.
        var sent = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(agreed));
        sent.ruby += 200;
        sent.SaveTimeUtc += TimeSpan.FromMinutes(1).Ticks;
        sent.SaveTime += TimeSpan.FromMinutes(1).Ticks;
        cloud.Set(Account, JsonRecords.ToJson(new DatabaseClient(Account, sent.SaveTime, sent) { Lineage = [CloudAgreedCopy.IdentityOf(agreed)] }));
        phone.Files.WriteAllText(CloudAgreedCopy.FileName, "{\"userId\":\"" + Account + "\",\"etag\":\"\",\"save\":" + JsonRecords.ToJson(agreed)
            + ",\"lineage\":[],\"pending\":[{\"identity\":\"" + CloudAgreedCopy.IdentityOf(sent) + "\",\"saveTimeUtc\":" + sent.SaveTimeUtc
            + ",\"save\":" + JsonRecords.ToJson(sent) + "}]}");
        var played = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(sent));
        played.gold += 30;
        played.SaveTimeUtc += TimeSpan.FromMinutes(1).Ticks;
        played.SaveTime += TimeSpan.FromMinutes(1).Ticks;
        phone.Files.WriteAllBytes(phone.Files.FullPath(DataController.SaveFileName), NrbfStringContainer.Wrap(JsonRecords.ToJson(played)));
        clock.Advance(TimeSpan.FromMinutes(5));

        phone.Start();

        Assert.Equal((agreed.ruby + 200, agreed.gold + 30), (phone.SaveFile()!.ruby, phone.SaveFile()!.gold));
        Assert.Equal((agreed.ruby + 200, agreed.gold + 30), (Record().GameData!.ruby, Record().GameData!.gold));
    }

    [Fact]
    public void A_record_that_cannot_show_whether_this_phones_write_landed_is_decided_by_the_time_rule_not_merged_on_a_guessed_base()
    {
        var phone = SignedInPhone();
        int rubies = phone.SaveFile()!.ruby;

        // 200 rubies go up; the write lands, its answer never comes.
        phone.SetMode(Net.ReplyLost);
        Save(phone, d => d.AddRuby(200));
        phone.SetMode(Net.Up);
        // Thirty-two other phones write after it: the record keeps none of this phone's marks.
        AnotherPhoneWrites(5, TimeSpan.FromHours(1), OthersOnly);

        Save(phone, d => d.Gold += 1);

        Assert.Equal(rubies + 200, phone.SaveFile()!.ruby);
        Assert.Equal(rubies + 200, Record().GameData!.ruby);
    }

    [Fact]
    public void A_purchase_on_a_write_that_landed_without_its_answer_is_in_the_cloud_and_is_not_carried_over_again()
    {
        var phone = SignedInPhone();
        int rubies = phone.SaveFile()!.ruby;

        // The purchase goes up and lands; the answer never comes.
        phone.SetMode(Net.ReplyLost);
        var (grant, _, _) = phone.Buy(_ => { });
        phone.Settle();
        Assert.NotNull(grant);
        // Another phone built on that write; this phone meets it at its next save, whose own answer is lost again.
        AnotherPhoneWrites(5, TimeSpan.FromMinutes(1), marks => [.. marks, new CloudWriter { id = "other", last = "x", over = "y" }]);
        Save(phone, d => d.Gold += 1);
        phone.SetMode(Net.Up);
        Assert.Equal(rubies + grant.rubies, Record().GameData!.ruby);

        // Then a record that cannot show what this phone wrote: the time rule takes it, and the purchase is in it already.
        AnotherPhoneWrites(7, TimeSpan.FromHours(1), OthersOnly);
        Save(phone, d => d.Gold += 2);

        Assert.Equal(rubies + grant.rubies, phone.SaveFile()!.ruby);
        Assert.Equal(rubies + grant.rubies, Record().GameData!.ruby);
    }

    [Fact]
    public void A_merged_copy_a_step_later_than_the_winning_write_is_not_taken_by_its_writer_for_its_own()
    {
        var a = SignedInPhone();
        var b = new HistoryDevice("phone-b", cloud, clock, faults);
        b.StartSignedIn();
        var start = Record().GameData!;

        // A takes a booster while the service is down; a minute later B wins 5 coins, and its write lands.
        a.SetMode(Net.Down);
        Save(a, d => d.AddItem(100000, 1));
        clock.Advance(TimeSpan.FromMinutes(1));
        Save(b, d => d.Gold += 5);

        // A starts again with the service back: B's later write wins and A's booster is added to it, stamped a step
        // after it. Coins, rubies and experience are B's, so only that step tells the two copies apart.
        a.Kill();
        a.SetMode(Net.Up);
        a.Start();
        Assert.Equal(start.GetItemQuantity(100000) + 1, Record().GameData!.GetItemQuantity(100000));

        // B's next save meets the merged copy: it is not B's own write, so A's booster stays.
        clock.Advance(TimeSpan.FromMinutes(1));
        Save(b, d => d.Gold += 3);

        var cloudCopy = Record().GameData!;
        Assert.Equal((start.gold + 8, start.GetItemQuantity(100000) + 1), (cloudCopy.gold, cloudCopy.GetItemQuantity(100000)));
        Assert.Equal((start.gold + 8, start.GetItemQuantity(100000) + 1), (b.SaveFile()!.gold, b.SaveFile()!.GetItemQuantity(100000)));
    }

    [Theory]
    // Another phone's record notes the sign-in reward this phone took too, with amounts no grant pays.
    [InlineData(0, -500, 0)]
    [InlineData(-500, 0, 0)]
    [InlineData(-500, -500, -9)]
    public void A_note_with_a_negative_amount_in_another_phones_record_mints_nothing_in_the_merge(int gold, int ruby, int boosters)
    {
        const int booster = 100000;
        var phone = SignedInPhone();
        var start = Record().GameData!;

        // The phone takes the sign-in reward (50 rubies and 3 boosters here) while the service is down.
        phone.SetMode(Net.Down);
        Save(phone, d =>
        {
            d.AddRuby(50);
            d.AddItem(booster, 3);
            d.NoteOnceReward(OnceReward.Login, ruby: 50, itemIds: [booster], itemAmounts: [3]);
        });
        phone.SetMode(Net.Up);
        // Another phone wins 5 coins and writes a note of the same reward that says it paid less than nothing.
        AnotherPhoneWrites(5, TimeSpan.FromMinutes(1), marks => [.. marks, new CloudWriter { id = "other", last = "x", over = "y" }], save =>
            save.onceRewards = [.. save.onceRewards, new OnceReward { id = OnceReward.Login, gold = gold, ruby = ruby, itemIds = [booster], itemAmounts = [boosters] }]);

        Save(phone, d => d.Gold += 1);

        var due = (start.gold + 5 + 1, start.ruby + 50, start.GetItemQuantity(booster) + 3);
        Assert.Equal(due, (phone.SaveFile()!.gold, phone.SaveFile()!.ruby, phone.SaveFile()!.GetItemQuantity(booster)));
        Assert.Equal(due, (Record().GameData!.gold, Record().GameData!.ruby, Record().GameData!.GetItemQuantity(booster)));
    }

    [Fact]
    public void Notes_of_rewards_and_upgrade_levels_read_from_a_cloud_record_hold_no_amount_below_zero()
    {
        var save = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(new GameData()));
        save.onceRewards = [new OnceReward { id = OnceReward.Login, gold = -1, ruby = -2, unlimitedSeconds = -3, itemIds = [100000], itemAmounts = [-4],
            unlimitedPartEnds = [10, 20], unlimitedPartSeconds = [-5, 6] }];
        save.upgradePayments = [new UpgradePayment { id = UpgradePayment.Machine(1, 2), gold = -7, ruby = -8 }];

        var read = DatabaseClient.Read(JsonRecords.ToJson(new DatabaseClient(Account, 1, save)), out var why)!;

        Assert.True(read is not null, why);
        var once = Assert.Single(read.GameData!.onceRewards);
        Assert.Equal((0, 0, 0, 0), (once.gold, once.ruby, once.unlimitedSeconds, once.ItemAmount(100000)));
        Assert.All(once.itemAmounts, a => Assert.True(a >= 0));
        Assert.All(once.unlimitedPartSeconds, s => Assert.True(s >= 0));
        var paid = Assert.Single(read.GameData.upgradePayments);
        Assert.Equal((0, 0), (paid.gold, paid.ruby));
    }
}
