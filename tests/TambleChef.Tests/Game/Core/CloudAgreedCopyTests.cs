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
        var damages = KeptFileDamage.Of(Good, CloudAgreedCopy.MaxFileBytes + 1)
            .Concat(KeptFileDamage.Cuts(Good).Where(c => c.At % 7 == 0).Select(c => ($"cut at {c.At}", c.Bytes)))
            .ToList();
        int setAside = 0;
        foreach (var (name, bytes) in damages)
        {
            var files = new FakeFiles();
            using var world = new TestWorld(ports: new PlatformPorts { Files = files });
            files.WriteAllBytes(CloudAgreedCopy.FileName, bytes);

            var kept = CloudAgreedCopy.Load(Account);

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
                Assert.True(other.userId != Account || (other.save is null && other.pending.Length == 0), name);
            }
            else
            {
                Assert.All(kept.pending, p => Assert.True(p.identity.Length > 0 && p.save is not null && DatabaseClient.IsUsable(p.save), name));
                Assert.True(kept.save is null || DatabaseClient.IsUsable(kept.save), name);
                Assert.InRange(kept.lineage.Length, 0, DatabaseController.LineageKept);
                Assert.NotNull(kept.etag);
                Assert.NotNull(kept.writer);
            }

            // Play goes on: the next copy kept is read back.
            CloudAgreedCopy.Store(Account, "\"tag-2\"", Save(7), [], [], "w2", []);
            Assert.Equal(7, CloudAgreedCopy.Load(Account)!.save!.gold);
        }

        Assert.True(setAside > damages.Count / 2, $"{setAside} of {damages.Count} set aside");
    }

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
        Assert.Contains(good, Good);
        files.WriteAllText(CloudAgreedCopy.FileName, Good.Replace(good, damaged, StringComparison.Ordinal));

        Assert.Null(CloudAgreedCopy.Load(Account));
        Assert.True(files.Exists(CloudAgreedCopy.BadFileName));
        Assert.False(files.Exists(CloudAgreedCopy.FileName));
    }

    [Fact]
    public void A_copy_kept_before_writer_marks_were_kept_still_reads()
    {
        var files = new FakeFiles();
        using var world = new TestWorld(ports: new PlatformPorts { Files = files });
        var old = "{\"userId\":\"acc-1\",\"etag\":\"\\\"t\\\"\",\"save\":" + JsonRecords.ToJson(Save(100))
            + ",\"lineage\":[\"x\"],\"pending\":[{\"identity\":\"20|10|150|3|0\",\"saveTimeUtc\":20,\"save\":" + JsonRecords.ToJson(Save(150)) + "}]}";
        files.WriteAllText(CloudAgreedCopy.FileName, old);

        var kept = CloudAgreedCopy.Load(Account)!;
        Assert.Equal(100, kept.save!.gold);
        Assert.Null(Assert.Single(kept.pending).over);
        Assert.Equal("", kept.writer);
        Assert.Empty(kept.writers);
    }
}
