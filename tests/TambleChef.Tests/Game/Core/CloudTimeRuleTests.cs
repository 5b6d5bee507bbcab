using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class CloudTimeRuleTests
{
    const long T0 = 638_000_000_000_000_000;
    static readonly long Hour = TimeSpan.FromHours(1).Ticks;

    [Theory]
    // The device moved a zone west after its save: its local clock reads earlier, its UTC stamp is the later one.
    [InlineData(T0 - 2 * 3600_0000000L, T0 + 1, T0, T0, false)]
    // Moved east: the local clock reads later, but the cloud's save is the later one in UTC.
    [InlineData(T0 + 2 * 3600_0000000L, T0 - 1, T0, T0, true)]
    // Equal UTC stamps go to the cloud, as equal times do.
    [InlineData(T0, T0, T0 + 5, T0, true)]
    // Saves made before the UTC stamp was kept fall back to the local save times.
    [InlineData(T0, 0, T0 + 1, T0 + 9 * 3600_0000000L, true)]
    [InlineData(T0 + 1, 0, T0, T0, false)]
    public void Same_account_sign_in_compares_the_utc_save_times(long localTime, long localUtc, long cloudTime, long cloudUtc, bool takeCloud)
    {
        using var g = new CloudGame();
        g.LocalSave(s =>
        {
            s.userID = CloudGame.Account;
            s.gold = 10;
            s.SaveTime = localTime;
            s.SaveTimeUtc = localUtc;
        });
        var cloud = g.Record(s =>
        {
            s.userID = CloudGame.Account;
            s.gold = 20;
            s.SaveTime = cloudTime;
            s.SaveTimeUtc = cloudUtc;
        });
        g.CloudRecord(CloudGame.Account, cloudTime, cloud);

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Equal(takeCloud ? 20 : 10, g.Data.gameData!.gold);
        Assert.Equal(takeCloud ? 20 : 10, g.SaveFile()!.gold);
    }

    [Fact]
    public void A_save_after_the_clock_moved_back_is_still_stamped_later_than_the_one_before()
    {
        using var g = new CloudGame();
        var now = g.Game.Shell.Clock.GetUtcNow().UtcTicks;
        g.LocalSave(s => s.SaveTimeUtc = now + 5 * Hour);
        g.Data.LoadLocalData();

        g.Data.SaveData(false);
        g.Step(10);

        // Each save a step past the one before, however far behind the clock now reads: a step the hosted service's
        // doubles still tell apart from the stamp before it.
        var stamp = g.SaveFile()!.SaveTimeUtc;
        Assert.InRange(stamp, now + 5 * Hour + GameData.StampStep, now + 5 * Hour + 10 * GameData.StampStep);
        Assert.NotEqual((double)(now + 5 * Hour), (double)stamp);
        g.Game.Shell.Clock.Advance(TimeSpan.FromHours(6));
        g.Data.SaveData(false);
        g.Step(10);
        Assert.True(g.SaveFile()!.SaveTimeUtc > now + 6 * Hour);
    }
}
