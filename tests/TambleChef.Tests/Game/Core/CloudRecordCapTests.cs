using System.Text;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Two phones of one account, one of them holding a save larger than a cloud record may hold.</summary>
[RunsLong]
public sealed class CloudRecordCapTests : IAsyncLifetime
{
    const string Account = CloudGame.Account;

    CloudPeer peer = null!;

    public async Task InitializeAsync() => peer = await CloudPeer.StartAsync();

    public async Task DisposeAsync() => await peer.DisposeAsync();

    [Fact]
    public void A_save_larger_than_a_record_stays_on_its_phone_and_the_other_phones_record_is_never_written_over()
    {
        using var a = new CloudDevice(peer, "device-a");
        using var b = new CloudDevice(peer, "device-b", clockAhead: TimeSpan.FromHours(1));

        // A's save grew past what a record may hold, as only damage makes one: a list of lessons far longer than the game has.
        a.SignIn(s =>
        {
            s.gold = 70;
            s.completedTutorials.AddRange(Enumerable.Range(5_000_000, IRealtimeDatabase.MaxRecordBytes / 8 + 1000));
        });
        a.WinLevel(2, 20);
        Assert.True(a.Save.completedTutorials.Count > IRealtimeDatabase.MaxRecordBytes / 8, "A's save keeps what it holds");
        Assert.Equal(90, a.Save.gold);
        Assert.Null(peer.Get(Account));
        Assert.Contains(a.Game.Log, l => l.Contains("larger than a cloud record may hold", StringComparison.Ordinal)
                                         && l.Contains("kept on this device and not sent", StringComparison.Ordinal));

        // B's save goes up; A's wins stay on A; B's next wins build on its own record, which nothing took the place of.
        b.SignIn(s => s.gold = 100);
        b.WinLevel(1, 50);
        b.WinLevel(3, 30);
        a.WinLevel(4, 10);
        b.WinLevel(5, 5);
        var last = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal(CloudAgreedCopy.IdentityOf(b.Save), CloudAgreedCopy.IdentityOf(last));
        Assert.Equal(185, last.gold);
        Assert.Equal(0, b.Cloud.conflictCount);
        Assert.All(peer.Requests.Where(r => r.Method == "PUT"), r => Assert.InRange(Encoding.UTF8.GetByteCount(r.Body), 1, IRealtimeDatabase.MaxRecordBytes));
    }

    [Fact]
    public void On_a_database_without_version_tags_a_record_that_would_pass_the_cap_with_the_copy_it_was_built_on_goes_up_without_it()
    {
        peer.NoETag = true;
        using var a = new CloudDevice(peer, "device-a");
        // A save of more than half a record: with the copy it was built on beside it, the record would be too large.
        a.SignIn(s => s.completedTutorials.AddRange(Enumerable.Range(5_000_000, IRealtimeDatabase.MaxRecordBytes / 8 * 5 / 8)));
        a.WinLevel(1, 50);
        a.WinLevel(2, 30);

        var last = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal(CloudAgreedCopy.IdentityOf(a.Save), CloudAgreedCopy.IdentityOf(last));
        Assert.DoesNotContain(a.Game.Log, l => l.Contains("cannot be read", StringComparison.Ordinal) || l.Contains("not sent", StringComparison.Ordinal));
        Assert.True(peer.Requests.Count(r => r.Method == "PUT") >= 2);
        Assert.All(peer.Requests.Where(r => r.Method == "PUT"), r => Assert.InRange(Encoding.UTF8.GetByteCount(r.Body), 1, IRealtimeDatabase.MaxRecordBytes));
    }
}
