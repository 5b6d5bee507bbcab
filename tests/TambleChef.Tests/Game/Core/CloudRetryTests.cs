using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A phone whose cloud copy paused because its token could not be renewed, then the database failing it another way:
/// the token is there again, so the pause is over, and the save is tried again on the growing waits, never frame
/// after frame; once the database answers, the save goes up.
/// </summary>
public sealed class CloudRetryTests
{
    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    readonly HistoryCloud cloud = new();
    readonly Dictionary<string, int> faults = new();

    [Theory]
    [InlineData(nameof(Net.Down))]
    [InlineData(nameof(Net.Offline))]
    [InlineData(nameof(Net.ReplyLost))]
    [InlineData(nameof(Net.Hanging))]
    public void A_paused_copy_whose_requests_then_fail_another_way_tries_again_on_the_growing_waits(string failure)
    {
        var phone = new HistoryDevice("phone-a", cloud, clock, faults);
        phone.StartSignedIn();

        phone.SetMode(Net.TokenPaused);
        phone.Change(d =>
        {
            d.AddGold(25);
            d.SaveData(true);
        });
        phone.Settle();
        Assert.True(phone.Paused);
        int gold = phone.SaveFile()!.gold;

        // Two minutes on: the pause's own try at 10 s, then the waits of 10, 20 and 40 s; a request held without an
        // answer gives up as the port's time-out does.
        phone.SetMode(Enum.Parse<Net>(failure));
        int sent = phone.Requests;
        for (int second = 0; second < 120; second++)
        {
            phone.Idle(1);
            if (failure == nameof(Net.Hanging) && second % 30 == 29) phone.TimeOutHeld();
        }

        Assert.InRange(phone.Requests - sent, 1, 6);
        Assert.False(phone.Paused);

        // The database answers again: within the longest wait the save is in the cloud.
        phone.SetMode(Net.Up);
        phone.Idle(DatabaseController.RenewalRetryMaxSeconds + 5, step: 0.5);
        phone.Settle();
        Assert.Equal(gold, DatabaseClient.Read(cloud.Value, out _)!.GameData!.gold);
    }
}
