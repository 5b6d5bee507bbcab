/*
 * Checks the file in which the game keeps the save it last agreed with the cloud, together with
 * its lineage, unanswered writes and writer marks. A test opens a TestWorld over FakeFiles, puts
 * the file there as raw text or through CloudAgreedCopy.Store, and reads it back with Load. The
 * world must be open first, because Store and Load are given no files to work on. The outcome is
 * read from two things together: what Load returns, and whether a file now stands under
 * BadFileName. Good and WithSplice supply texts to damage, while Played builds chains of saves for
 * the size test.
 */
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Tests.Engine.Ports;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public class CloudAgreedCopyTests
{
    const string Account = "acc-1";

    /// <summary>
    /// The values line up with the identities written in the tests: Save(150) has SaveTimeUtc 20,
    /// SaveTime 10, gold 150 and ruby 3, as in "20|10|150|3|0". Change one and those texts no
    /// longer describe the save.
    /// </summary>
    static GameData Save(int gold) => new()
    {
        gold = gold,
        ruby = 3,
        energy = 5,
        SaveTime = 10,
        SaveTimeUtc = 20,
        itemStates = [new ItemState(100000, 2)],
        levelStates = [new LevelState(1, 1) { level = 2 }],
        machineStates = [new MachineState(5, 1)],
        completedTutorials = [111111],
    };

    // A copy as this game keeps it: the agreed save, its lineage and marks, one write still unanswered.
    static readonly string Good = JsonRecords.ToJson(new CloudAgreedCopy
    {
        userId = Account,
        etag = "\"tag-1\"",
        save = Save(100),
        lineage = ["a|b|1|2|3"],
        pending = [new PendingWrite { identity = "20|10|150|3|0", over = "a|b|1|2|3", saveTimeUtc = 20, save = Save(150) }],
        writer = "w1",
        writers = [new CloudWriter { id = "w1", last = "a|b|1|2|3", over = "" }],
    });

    [Fact]
    public void Every_damage_of_the_kept_copy_is_set_aside_or_read_as_a_copy_the_game_can_use_and_nothing_throws()
    {
        // Only the cuts at positions divisible by 7 are added, which keeps the number of worlds to
        // open down. Each damage carries a name, used as the message when an assertion fails.
        var damages = KeptFileDamage.Of(Good, CloudAgreedCopy.MaxFileBytes + 1)
            .Concat(KeptFileDamage.Cuts(Good).Where(c => c.At % 7 == 0).Select(c => ($"cut at {c.At}", c.Bytes)))
            .ToList();
        int setAside = 0;
        foreach (var (name, bytes) in damages)
        {
            // New files for each damage, since a bad copy left by one would be taken for the
            // result of the next.
            var files = new FakeFiles();
            using var world = new TestWorld(ports: new PlatformPorts { Files = files });
            files.WriteAllBytes(CloudAgreedCopy.FileName, bytes);

            var kept = CloudAgreedCopy.Load(Account);

            // Load has three allowed outcomes: the file is set aside, left in place but not used,
            // or read. Set aside means moved with its bytes unchanged, and a log line that says
            // so.
            if (files.Exists(CloudAgreedCopy.BadFileName))
            {
                setAside++;
                Assert.True(kept is null, name);
                Assert.False(files.Exists(CloudAgreedCopy.FileName), name);
                Assert.Contains(world.World.Log.Lines, l => l.Text.Contains(CloudAgreedCopy.FileName + " is damaged", StringComparison.Ordinal));
                Assert.Equal(bytes, files.ReadAllBytes(CloudAgreedCopy.BadFileName));
            }
            else if (kept is null)
            {
                // Left in place only when it is a sound copy of another account (or of nothing).
                Assert.True(JsonRecords.TryFromJson<CloudAgreedCopy>(Encoding.UTF8.GetString(bytes), out var other), name);
                // Damage can leave valid JSON, for instance with another userId. Such a file may
                // stay, but if it names this account it must hold neither a save nor a pending
                // write, or Load has dropped something of the player's.
                Assert.True(other.userId != Account || (other.save is null && other.pending.Length == 0), name);
            }
            else
            {
                // Whatever Load does return is used without further checks here, so each pending
                // write needs an identity and a usable save, and the texts may not be null.
                Assert.All(kept.pending, p => Assert.True(p.identity.Length > 0 && p.save is not null && DatabaseClient.IsUsable(p.save), name));
                Assert.True(kept.save is null || DatabaseClient.IsUsable(kept.save), name);
                Assert.InRange(kept.lineage.Length, 0, DatabaseController.LineageKept);
                Assert.NotNull(kept.etag);
                Assert.NotNull(kept.writer);
            }

            // Play goes on: the next copy kept is read back.
            CloudAgreedCopy.Store(Account, "\"tag-2\"", Save(7), [], [], "w2", []);
            // Gold 7 occurs nowhere in Good, so this is the newly stored copy and not a remnant of
            // the damaged one.
            Assert.Equal(7, CloudAgreedCopy.Load(Account)!.save!.gold);
        }

        // Guards the test itself: if most damages fell into the two milder branches, it would pass
        // while hardly testing the setting aside. With 9 damages the division gives 4, so at least
        // 5 are needed.
        Assert.True(setAside > damages.Count / 2, $"{setAside} of {damages.Count} set aside");
    }

    /// <summary>
    /// Each row swaps one piece of Good for a value that is null, negative or of the wrong type.
    /// The result is still well-formed JSON, so the copy has to be refused for its contents and not
    /// for its syntax.
    /// </summary>
    [Theory]
    [InlineData("\"identity\":\"20|10|150|3|0\"", "\"identity\":null")]
    [InlineData("\"pending\":[", "\"pending\":[null,")]
    [InlineData("\"gold\":100", "\"gold\":-100")]
    [InlineData("\"gold\":100", "\"gold\":\"lots\"")]
    [InlineData("\"lineage\":[\"a|b|1|2|3\"]", "\"lineage\":null")]
    public void A_copy_with_a_null_or_a_value_no_save_holds_is_set_aside(string good, string damaged)
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        // Replace does nothing when the text is not found. Without this check, a change in how
        // records are written would leave the copy undamaged and the failure hard to explain.
        Assert.Contains(good, Good);
        files.WriteAllText(CloudAgreedCopy.FileName, Good.Replace(good, damaged, StringComparison.Ordinal));

        Assert.Null(CloudAgreedCopy.Load(Account));
        Assert.True(files.Exists(CloudAgreedCopy.BadFileName));
        Assert.False(files.Exists(CloudAgreedCopy.FileName));
    }

    // The save after the next stretch of play: a win, a purchase or a reward taken once, by turns.
    static GameData Played(GameData before, int n)
    {
        // A round trip through JSON gives a deep copy, so the lists changed below are not shared
        // with the earlier saves the test still holds.
        var save = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(before));
        // Both stamps move on by seven minutes, so no two saves of a chain carry the same times.
        save.SaveTime += TimeSpan.TicksPerMinute * 7;
        save.SaveTimeUtc += TimeSpan.TicksPerMinute * 7;
        switch (n % 3)
        {
            case 0:
                save.gold += 180;
                save.xp += 45;
                // Drops the oldest result and appends a new one, so a list that is not empty keeps
                // its length.
                save.gameResultRecords = [.. save.gameResultRecords.Skip(1), 1];
                foreach (var a in save.achivementDatas.ListAchivementData) a.CurrentValue++;
                break;
            case 1:
                save.ruby += 200;
                // The number n makes each transaction id different, as it does the key box below,
                // so every step adds an entry of its own.
                save.AddTransaction("GPA.5521-0093-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-77310");
                break;
            default:
                save.ruby += 5;
                save.NoteOnceReward(new OnceReward { id = OnceReward.KeyBox(51 + n, 10), ruby = 5 });
                break;
        }

        save.Normalize();
        return save;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_copy_of_a_save_of_years_of_play_with_every_write_and_copy_it_keeps_stays_well_under_its_cap_and_reads_back_whole(int contentTimes)
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        // Years of play of the built-in content, or of as much again come in remote records.
        var save = YearsOfPlay.Save();
        // Taken before the loop, so each pass adds the first set of notes again and not the grown
        // list. With contentTimes 2 the loop runs once and doubles the list, the added ids ending
        // in "_1".
        var notes = save.onceRewards;
        for (int more = 1; more < contentTimes; more++)
            save.onceRewards = [.. save.onceRewards, .. notes.Select(o => new OnceReward { id = o.id + "_" + more, gold = o.gold, ruby = o.ruby })];
        // Here every payment gets a suffix, the first set included, so with contentTimes 1 the ids
        // end in "_0" and the number of payments stays as it was.
        save.upgradePayments = [.. Enumerable.Range(0, contentTimes).SelectMany(k => save.upgradePayments.Select(p => new UpgradePayment { id = p.id + "_" + k, gold = p.gold }))];
        save.Normalize();

        // Four copies agreed one after another, the agreed one, then every write kept while the cloud did not answer.
        var saves = new List<GameData>();
        // Each save is played on from the one before. The count fills every place the copy has:
        // EarlierKept earlier ones, one agreed and PendingKept pending, which the next lines cut
        // from the list in that order.
        for (int n = 0; n < CloudAgreedCopy.EarlierKept + 1 + CloudAgreedCopy.PendingKept; n++) saves.Add(save = Played(save, n));
        var earlier = saves.Take(CloudAgreedCopy.EarlierKept).ToList();
        var agreed = saves[CloudAgreedCopy.EarlierKept];
        // Every pending write names the agreed save as the one it was made over, not the pending
        // write before it.
        var pending = saves.Skip(CloudAgreedCopy.EarlierKept + 1).Select(s => new PendingWrite
        {
            identity = CloudAgreedCopy.IdentityOf(s), over = CloudAgreedCopy.IdentityOf(agreed), saveTimeUtc = s.SaveTimeUtc, save = s, plain = true,
        }).ToList();
        var lineage = Enumerable.Range(0, DatabaseController.LineageKept).Select(n => "copy-" + n).ToArray();
        CloudAgreedCopy.Store(Account, "\"tag-9\"", agreed, lineage, pending, "w1", [new CloudWriter { id = "w1", last = pending[^1].identity, over = pending[^1].over! }], earlier);

        long bytes = files.ReadAllBytes(CloudAgreedCopy.FileName).Length;
        // Counts characters, not bytes, and serves only the failure message.
        int whole = JsonRecords.ToJson(agreed).Length;
        // An eighth of the cap is the margin asked for, so that growing content shows up here long
        // before a real copy reaches the cap.
        Assert.True(bytes < CloudAgreedCopy.MaxFileBytes / 8, $"{bytes} bytes kept for saves of {whole}");
        var kept = CloudAgreedCopy.Load(Account);
        Assert.NotNull(kept);
        Assert.False(files.Exists(CloudAgreedCopy.BadFileName));
        // Saves are compared as JSON text, so every field that is written counts, and for the
        // lists of saves their order as well.
        Assert.Equal(JsonRecords.ToJson(agreed), JsonRecords.ToJson(kept.save));
        Assert.Equal(pending.Select(p => JsonRecords.ToJson(p.save)), kept.pending.Select(p => JsonRecords.ToJson(p.save)));
        Assert.Equal(pending.Select(p => p.identity), kept.pending.Select(p => p.identity));
        Assert.Equal(earlier.Select(JsonRecords.ToJson), kept.earlier!.Select(JsonRecords.ToJson));
    }

    // A write or an earlier copy kept by its changes, with no agreed copy they were kept against: no base is guessed.
    [Theory]
    [InlineData("\"pending\":[{\"identity\":\"20|10|150|3|0\",\"saveTimeUtc\":20,\"changes\":{\"gold\":150}}]")]
    [InlineData("\"pending\":[],\"earlier\":[{\"changes\":{\"gold\":150}}]")]
    public void Changes_kept_without_the_copy_they_were_kept_against_are_set_aside(string entries)
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        // The agreed save is null while the entry holds only its changes, gold 150, so there is
        // nothing to apply them to. The copy must be set aside rather than built on an empty save.
        files.WriteAllText(CloudAgreedCopy.FileName, "{\"userId\":\"" + Account + "\",\"etag\":\"\",\"save\":null,\"lineage\":[]," + entries
            + ",\"writer\":\"w1\",\"writers\":[]}");

        Assert.Null(CloudAgreedCopy.Load(Account));
        Assert.True(files.Exists(CloudAgreedCopy.BadFileName));
    }

    // A write kept by its changes over the agreed copy, one stretch of a list among them.
    static string WithSplice(string splice) =>
        "{\"userId\":\"" + Account + "\",\"etag\":\"\",\"save\":" + JsonRecords.ToJson(Save(100)) + ",\"lineage\":[],"
        + "\"pending\":[{\"identity\":\"20|10|150|3|0\",\"saveTimeUtc\":20,\"changes\":{\"gold\":150},\"splices\":{\"completedTutorials\":" + splice + "}}]"
        + ",\"writer\":\"w1\",\"writers\":[]}";

    /// <summary>
    /// A splice is [start, number removed, items put in], applied here to the one-entry list
    /// [111111]. So [1,0,[222222]] appends and gives [111111, 222222], and [0,1,[]] empties the
    /// list. Start 2 lies past the end, removing 2 takes more than there is, and the remaining rows
    /// have a negative start or the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("[1,0,[222222]]", true)]
    [InlineData("[0,1,[]]", true)]
    [InlineData("[2,0,[222222]]", false)]
    [InlineData("[0,2,[]]", false)]
    [InlineData("[-1,0,[]]", false)]
    [InlineData("[0,0]", false)]
    [InlineData("[0,0,7]", false)]
    [InlineData("{\"at\":0}", false)]
    public void A_stretch_of_a_list_is_read_into_the_list_it_builds_on_and_one_that_does_not_fit_it_is_set_aside(string splice, bool fits)
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        files.WriteAllText(CloudAgreedCopy.FileName, WithSplice(splice));

        var kept = CloudAgreedCopy.Load(Account);

        // The two checks together leave no middle way: a splice that fits is read and nothing is
        // set aside, and one that does not fit costs the whole copy.
        Assert.Equal(fits, kept is not null);
        Assert.Equal(!fits, files.Exists(CloudAgreedCopy.BadFileName));
        // The agreed save has 100 coins, so 150 shows that the plain changes were applied along
        // with the splice.
        if (fits) Assert.Equal(150, Assert.Single(kept!.pending).save!.gold);
        if (fits) Assert.Equal(splice == "[0,1,[]]" ? [] : [111111, 222222], kept!.pending[0].save!.completedTutorials);
    }

    // A long outage over a save three or four times the content's: what it holds whole is what is reckoned, not more.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_copy_of_a_long_outage_under_the_bound_reads_back_whole(int contentTimes)
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        // The list is cut up as in the size test above: earlier copies first, then the agreed one,
        // then the pending writes.
        var saves = LongOutage.Saves(LongOutage.Save(contentTimes));
        var earlier = saves.Take(CloudAgreedCopy.EarlierKept).ToList();
        var agreed = saves[CloudAgreedCopy.EarlierKept];
        var pending = saves.Skip(CloudAgreedCopy.EarlierKept + 1).Select(s => new PendingWrite
        {
            identity = CloudAgreedCopy.IdentityOf(s), over = CloudAgreedCopy.IdentityOf(agreed), saveTimeUtc = s.SaveTimeUtc, save = s, plain = true,
        }).ToList();
        CloudAgreedCopy.Store(Account, "\"tag-9\"", agreed, [], pending, "w1", [], earlier);
        long whole = saves.Sum(s => (long)JsonRecords.ToJsonBytes(s).Length);
        // Makes sure the case is the one meant. The saves written out whole must come to at least
        // three eighths of MaxWholeBytes for contentTimes 3, or half for 4, yet not pass it, since
        // the test is about copies under the bound.
        Assert.InRange(whole, contentTimes * CloudAgreedCopy.MaxWholeBytes / 8, CloudAgreedCopy.MaxWholeBytes);

        var kept = CloudAgreedCopy.Load(Account);

        // The log lines serve as the failure message, because they may tell why the copy was set
        // aside.
        Assert.False(files.Exists(CloudAgreedCopy.BadFileName), string.Join("; ", world.World.Log.Lines.Select(l => l.Text)));
        Assert.NotNull(kept);
        Assert.Equal(JsonRecords.ToJson(agreed), JsonRecords.ToJson(kept.save));
        Assert.Equal(pending.Select(p => JsonRecords.ToJson(p.save)), kept.pending.Select(p => JsonRecords.ToJson(p.save)));
        Assert.Equal(earlier.Select(JsonRecords.ToJson), kept.earlier!.Select(JsonRecords.ToJson));
    }

    [Fact]
    public void A_copy_kept_before_writer_marks_were_kept_still_reads()
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        // Written by hand, because the present record type would write the newer fields too. It
        // has no writer, writers or earlier, and its pending write has no over.
        var old = "{\"userId\":\"acc-1\",\"etag\":\"\\\"t\\\"\",\"save\":" + JsonRecords.ToJson(Save(100))
            + ",\"lineage\":[\"x\"],\"pending\":[{\"identity\":\"20|10|150|3|0\",\"saveTimeUtc\":20,\"save\":" + JsonRecords.ToJson(Save(150)) + "}]}";
        files.WriteAllText(CloudAgreedCopy.FileName, old);

        var kept = CloudAgreedCopy.Load(Account)!;
        Assert.Equal(100, kept.save!.gold);
        // A missing over stays null, while a missing writer becomes an empty text and missing
        // writers an empty list, so callers need a null check only for over.
        Assert.Null(Assert.Single(kept.pending).over);
        Assert.Equal("", kept.writer);
        Assert.Empty(kept.writers);
    }
}
