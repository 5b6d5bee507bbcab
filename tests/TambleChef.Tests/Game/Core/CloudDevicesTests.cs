using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Two devices of one account, each with its own world and data folder, their cloud copy in the hosted database.</summary>
public sealed class CloudDevicesTests : IAsyncLifetime
{
    const string Account = CloudGame.Account;

    CloudPeer peer = null!;

    public async Task InitializeAsync() => peer = await CloudPeer.StartAsync();

    public async Task DisposeAsync() => await peer.DisposeAsync();

    [Fact]
    public void Both_devices_winning_in_turn_keep_every_level_coin_and_ruby_and_the_later_save_leads()
    {
        using var a = new CloudDevice(peer, "device-a");
        // The second phone's clock runs an hour ahead, so its saves are the later ones.
        using var b = new CloudDevice(peer, "device-b", clockAhead: TimeSpan.FromHours(1));

        // A signs in first: a new account, its save goes up with the first win.
        a.SignIn(s => s.gold = 100);
        Assert.Null(peer.Get(Account));
        a.WinLevel(1, 50);
        var first = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((150, 1), (first.gold, a.Stars(first, 1)));

        // B signs in with a fresh save: the cloud is ahead on every measure and is taken.
        b.SignIn();
        Assert.Equal(150, b.Save.gold);
        Assert.Equal(Account, b.Save.userID);
        b.In(() => b.Data.gameData!.hasAllowATT = 1);
        b.In(() => b.Data.Ruby += 5);
        b.WinLevel(2, 30);
        Assert.Equal(0, a.Cloud.conflictCount);
        Assert.Equal(0, b.Cloud.conflictCount);

        // A still holds the copy it wrote; its next write is refused and decided again: B's later save
        // leads (a flag only B set), and A's new win is added to it.
        a.WinLevel(3, 20);
        Assert.Equal(1, a.Cloud.conflictCount);
        var merged = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((1, 1, 1), (a.Stars(merged, 1), a.Stars(merged, 2), a.Stars(merged, 3)));
        Assert.Equal(150 + 30 + 20, merged.gold);
        Assert.Equal(5, merged.ruby);
        Assert.Equal(1, merged.hasAllowATT);
        Assert.Equal(200, a.Save.gold);
        Assert.Equal(1, a.Save.hasAllowATT);

        // And B, behind A's merged write now, is refused in turn and keeps everything as well.
        b.WinLevel(2, 10);
        Assert.Equal(1, b.Cloud.conflictCount);
        var last = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((1, 2, 1), (a.Stars(last, 1), a.Stars(last, 2), a.Stars(last, 3)));
        Assert.Equal(210, last.gold);
        Assert.Equal(5, last.ruby);
        Assert.Equal(210, b.Save.gold);
        Assert.Equal(Account, last.userID);
        Assert.All(peer.Requests, r => Assert.Equal(CloudPeer.Token, r.Auth));
        Assert.All(peer.Requests.Where(r => r.Method == "PUT"), r => Assert.NotNull(r.IfMatch));
    }

    [Fact]
    public void A_refused_write_of_an_earlier_save_without_gains_takes_the_later_cloud_copy()
    {
        using var a = new CloudDevice(peer, "device-a");
        using var b = new CloudDevice(peer, "device-b", clockAhead: TimeSpan.FromHours(1));
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);
        b.SignIn();
        b.WinLevel(2, 30);

        // A saves again without new progress (a setting, say): the cloud's later copy comes down instead.
        a.In(() => a.Data.SaveData(true));
        a.Settle();

        Assert.Equal(1, a.Cloud.conflictCount);
        Assert.Equal(180, a.Save.gold);
        Assert.Equal(1, a.Stars(a.Save, 2));
        // The menu on screen counts up to the coins that came down.
        a.Step(120);
        Assert.Equal("180", a.In(() => a.Shell.World.FindObjectOfType<TambleChef.Game.Menus.MainMenuController>()!.goldText!.Value));
        Assert.Equal(180, CloudDevice.Parse(peer.Get(Account)).gold);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_write_whose_answer_was_lost_counts_once_however_often_the_other_phone_saved_over_it(int saves)
    {
        using var a = new CloudDevice(peer, "device-a");
        using var b = new CloudDevice(peer, "device-b", clockAhead: TimeSpan.FromHours(1));
        a.SignIn(s =>
        {
            s.gold = 100;
            s.ruby = 217;
        });
        a.WinLevel(1, 50);
        b.SignIn();

        // A is granted 200 rubies: its write lands, the answer never comes.
        peer.LoseReplies = true;
        a.In(() => a.Data.AddRuby(200));
        a.In(() => a.Data.SaveData(true));
        a.Settle();
        peer.LoseReplies = false;
        Assert.Equal(417, CloudDevice.Parse(peer.Get(Account)).ruby);

        // B saves again and again over it, a coin each time.
        for (int i = 0; i < saves; i++)
        {
            b.In(() => b.Data.Gold += 1);
            b.In(() => b.Data.SaveData(true));
            b.Settle();
        }

        // A's next save is refused and decided against what B wrote: its 200 rubies are in there once already.
        a.In(() => a.Data.Gold += 2);
        a.In(() => a.Data.SaveData(true));
        a.Settle();
        var cloud = CloudDevice.Parse(peer.Get(Account));
        Assert.Equal((417, 150 + saves + 2), (a.Save.ruby, a.Save.gold));
        Assert.Equal((417, 150 + saves + 2), (cloud.ruby, cloud.gold));
    }

    [Fact]
    public void A_restamped_copy_whose_lineage_names_an_older_write_of_this_device_adds_nothing_of_that_write_again()
    {
        using var a = new CloudDevice(peer, "device-a");
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);
        a.In(() => a.Data.AddRuby(300));
        a.In(() => a.Data.SaveData(true));
        a.Settle();

        // The copy in the cloud comes back with a later stamp: its lineage names the write before the 300 rubies.
        var restamped = TambleChef.Engine.Json.JsonRecords.FromJson<DatabaseClient>(peer.Get(Account)!);
        restamped.GameData!.SaveTimeUtc += TimeSpan.FromHours(1).Ticks;
        restamped.GameData.SaveTime += TimeSpan.FromHours(1).Ticks;
        restamped.DateTime = restamped.GameData.SaveTime;
        peer.Set(Account, TambleChef.Engine.Json.JsonRecords.ToJson(restamped));

        a.In(() => a.Data.AddRuby(5));
        a.In(() => a.Data.SaveData(true));
        a.Settle();
        Assert.Equal((305, 150), (a.Save.ruby, a.Save.gold));
        Assert.Equal((305, 150), (CloudDevice.Parse(peer.Get(Account)).ruby, CloudDevice.Parse(peer.Get(Account)).gold));
    }

    [Fact]
    public void Coins_won_while_signed_out_are_merged_when_the_same_account_signs_in_again_after_the_other_phone_saved()
    {
        using var a = new CloudDevice(peer, "device-a");
        using var b = new CloudDevice(peer, "device-b", clockAhead: TimeSpan.FromHours(1));
        a.SignIn(s => s.gold = 100);
        a.WinLevel(1, 50);
        b.SignIn();

        // A signs out and wins 40 coins on the device alone; B wins 30 and saves to the cloud meanwhile.
        a.In(() => a.Cloud.LogOutFacebook());
        a.In(() => a.Data.Gold += 40);
        a.In(() => a.Data.SaveData(true));
        a.Settle();
        b.In(() => b.Data.Gold += 30);
        b.In(() => b.Data.SaveData(true));
        b.Settle();
        Assert.Equal(180, CloudDevice.Parse(peer.Get(Account)).gold);

        // A signs in again with the same account: both phones' coins, once each.
        a.In(() => a.Cloud.LoginWithFaceBook());
        a.Settle();
        Assert.Equal(220, a.Save.gold);
        Assert.Equal(220, CloudDevice.Parse(peer.Get(Account)).gold);
    }

    public enum Failure { Slow, Garbled, Refused }

    [Theory]
    [InlineData(Failure.Slow, true)]
    [InlineData(Failure.Garbled, true)]
    [InlineData(Failure.Refused, true)]
    [InlineData(Failure.Slow, false)]
    [InlineData(Failure.Refused, false)]
    public void A_failed_step_keeps_the_device_save_and_the_next_save_writes_again(Failure failure, bool atSignIn)
    {
        using var a = new CloudDevice(peer, "device-a");
        if (!atSignIn)
        {
            a.SignIn(s => s.gold = 100);
            a.WinLevel(1, 50);
        }

        Break(failure);
        int before = peer.Requests.Count;
        if (atSignIn)
        {
            a.In(() => a.Game.LocalSave(s =>
            {
                s.userID = "guest-a";
                s.gold = 100;
            }));
            a.In(a.Game.SignInFromLoginScene);
            Pass(a, failure, before);
            a.Settle();
            Assert.Null(a.Cloud.activeLoadingPanel);
            Assert.Equal(100, a.Save.gold);
        }
        else
        {
            a.In(() => a.Data.Gold += 7);
            a.In(() => a.Data.SaveData(true));
            Pass(a, failure, before);
            a.Settle();
            Assert.Equal(157, a.Save.gold);
            Assert.Equal(150, CloudDevice.Parse(peer.Get(Account)).gold);
        }

        Assert.Contains(a.Shell.LogTexts, l => l.Contains("Cant", StringComparison.Ordinal) || l.Contains("not written", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Shell.LogTexts, l => l.Contains(CloudPeer.Token, StringComparison.Ordinal));

        // The service is back: the next save that asks for the cloud copy writes it.
        Restore();
        a.In(() => a.Data.Gold += 1);
        a.In(() => a.Data.SaveData(true));
        a.Settle();
        var cloud = TambleChef.Engine.Json.JsonRecords.FromJson<DatabaseClient>(peer.Get(Account)!);
        Assert.Equal(Account, cloud.ClientID);
        Assert.Equal(a.Save.gold, cloud.GameData!.gold);
    }

    void Break(Failure failure)
    {
        peer.Slow = failure == Failure.Slow;
        peer.Garbled = failure == Failure.Garbled;
        peer.ExpectedToken = failure == Failure.Refused ? "another-token" : CloudPeer.Token;
    }

    void Restore()
    {
        peer.Slow = false;
        peer.Garbled = false;
        peer.ExpectedToken = CloudPeer.Token;
        peer.ReleaseHeld();
    }

    // A slow service: once the request waits at the service, 30 s of the device's clock pass.
    void Pass(CloudDevice device, Failure failure, int before)
    {
        if (failure != Failure.Slow) return;
        for (int i = 0; i < 600 && !peer.WaitForRequests(before + 1, TimeSpan.FromMilliseconds(5)); i++)
        {
            Assert.True(device.Fakes.WaitForWorkers());
            device.In(() => device.Shell.Step());
        }

        Assert.True(peer.Requests.Count > before);
        device.Shell.Clock.Advance(TimeSpan.FromSeconds(30));
    }
}
