using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The signed-in player's cloud on a service that keeps no version tags at all.</summary>
public sealed class NoETagCloudFixture : IAsyncLifetime
{
    public CloudMoney Cloud { get; private set; } = null!;

    public async Task InitializeAsync() => Cloud = await CloudMoney.StartAsync(noETag: true);

    public async Task DisposeAsync() => await Cloud.DisposeAsync();
}

/// <summary>Play with a kept account when the service hangs, and a service that sends no version tags.</summary>
public sealed class SignedInCloudServiceTests : IClassFixture<SignedInMoneyFixture>, IClassFixture<NoETagCloudFixture>
{
    const string Package1 = "tamblechef.package.1"; // 150 rubies

    readonly CloudMoney cloud;
    readonly CloudMoney untagged;

    public SignedInCloudServiceTests(SignedInMoneyFixture fixture, NoETagCloudFixture noETag)
    {
        cloud = fixture.Cloud;
        untagged = noETag.Cloud;
    }

    static int Puts(CloudMoney cloud) => cloud.Peer.Requests.Count(r => r.Method == "PUT");

    static void AssertOneCopy(MoneyPlayer run, CloudMoney cloud) =>
        Assert.Equal(CloudAgreedCopy.IdentityOf(run.Player.Saved()), CloudAgreedCopy.IdentityOf(cloud.CloudCopy()));

    [Fact]
    public void Play_with_a_kept_account_on_a_hanging_service_waits_a_few_seconds_then_plays_and_the_next_save_syncs()
    {
        using var run = cloud.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;
        cloud.Peer.Slow = true;

        // Quit, start, the loading screen, Play and the menu: the start-up read gives up after a few seconds, not thirty.
        var before = run.Player.Clock.GetUtcNow();
        run.Restart();
        var waited = run.Player.Clock.GetUtcNow() - before;
        Assert.Equal(SceneNames.MainMenu, run.Player.Scene);
        Assert.InRange(waited.TotalSeconds, 0, 12); // the loading screen, a few seconds of waiting, the menu
        Assert.Contains(DatabaseController.DownloadFailedLine, run.Player.Console.ToString());
        Assert.Equal(rubies, run.Player.Saved().ruby);

        // The service comes back; the next save that goes to the cloud reads it first and writes the device's copy.
        cloud.Peer.Heal();
        run.Store.Report(CloudMoney.Ruby2);
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 200, run.Player.Saved().ruby);
        AssertOneCopy(run, cloud);
    }

    [Fact]
    public void A_service_without_version_tags_keeps_one_consistent_copy_over_restarts_lost_replies_and_another_phones_write()
    {
        using var run = untagged.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;

        // A purchase goes up, and a restart changes nothing: no write when both copies are the same.
        run.Player.OpenShop();
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 150, untagged.CloudCopy().ruby);
        int puts = Puts(untagged);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(puts, Puts(untagged));
        AssertOneCopy(run, untagged);

        // A write lands and its reply is lost: the next start finds the device's own save there and adds nothing.
        untagged.Peer.LoseReplies = true;
        run.Store.Report(CloudMoney.Ruby2);
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        untagged.Peer.Heal();
        Assert.Equal(rubies + 350, untagged.CloudCopy().ruby);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 350, run.Player.Saved().ruby);

        // Another phone, an hour later, wins 100 rubies on that copy: the next start adds them once, and both copies agree.
        var other = JsonRecords.FromJson<DatabaseClient>(untagged.Peer.Get(untagged.Account)!);
        other.Lineage = [.. other.Lineage ?? [], CloudAgreedCopy.IdentityOf(other.GameData!)];
        other.GameData!.ruby += 100;
        other.GameData.SaveTimeUtc += TimeSpan.FromHours(1).Ticks;
        other.GameData.SaveTime += TimeSpan.FromHours(1).Ticks;
        untagged.Peer.Set(untagged.Account, JsonRecords.ToJson(other));
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 450, run.Player.Saved().ruby);
        Assert.Equal(rubies + 450, untagged.CloudCopy().ruby);
        AssertOneCopy(run, untagged);
        Assert.All(untagged.Peer.Requests, r => Assert.Null(r.IfMatch));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_service_without_version_tags_is_sent_the_copy_a_write_was_built_on(bool tags)
    {
        var service = tags ? cloud : untagged;
        using var run = service.SignedInOnMenu();
        int sent = service.Peer.Requests.Count;

        // Two purchases, each written over the copy the one before left.
        CloudMoney.BuyRubies(run, "tamblechef.ruby.3");
        CloudMoney.WaitForCloud(run.Player);
        CloudMoney.BuyRubies(run, "tamblechef.ruby.4");
        CloudMoney.WaitForCloud(run.Player);

        var writes = service.Peer.Requests.Skip(sent).Where(r => r.Method == "PUT").Select(r => JsonRecords.FromJson<DatabaseClient>(r.Body)).ToList();
        Assert.True(writes.Count >= 2, $"{writes.Count} writes");
        Assert.Equal(run.Player.Saved().ruby, service.CloudCopy().ruby);
        if (tags) Assert.All(writes, w => Assert.Null(w.Base));
        else Assert.NotNull(writes[^1].Base);
    }

    [Fact]
    public void A_guests_purchase_is_kept_when_the_sign_in_takes_the_accounts_cloud_copy_and_reaches_it_once()
    {
        cloud.ResetPeer();
        using var guest = cloud.SecondDevice();
        guest.Player.PlayFromLogin(SceneNames.MainMenu);
        guest.Store.Report("tamblechef.ruby.1"); // 60 rubies, bought as a guest
        guest.Player.Step(2);
        Assert.Equal(60, guest.Player.Saved().ruby);

        // The account's copy is ahead on every measure, so the sign-in takes it whole: the purchase goes along.
        guest.Restart(play: false);
        guest.Player.SignInToMenu();
        CloudMoney.WaitForCloud(guest.Player);
        int rubies = cloud.Agreed.ruby + 60;
        Assert.Equal(rubies, guest.Player.Saved().ruby);
        Assert.Equal(rubies, cloud.CloudCopy().ruby);

        guest.Restart();
        CloudMoney.WaitForCloud(guest.Player);
        Assert.Equal(rubies, guest.Player.Saved().ruby);
        AssertOneCopy(guest, cloud);
    }

    [Fact]
    public void A_write_that_landed_without_its_answer_is_known_when_the_next_write_is_refused_and_nothing_is_added_twice()
    {
        using var run = cloud.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;
        cloud.Peer.LoseReplies = true;
        run.Store.Report(CloudMoney.Ruby2);
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        cloud.Peer.Heal();
        Assert.Equal(rubies + 200, cloud.CloudCopy().ruby);

        // The next save carries the old tag, is refused, and the copy that comes back is this device's own.
        run.Store.Report(CloudMoney.Ruby2);
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 400, run.Player.Saved().ruby);
        Assert.Equal(rubies + 400, cloud.CloudCopy().ruby);
        AssertOneCopy(run, cloud);
    }

    [Fact]
    public void A_purchase_made_after_signing_out_stays_when_the_same_account_signs_in_again_and_reaches_its_copy_once()
    {
        using var run = cloud.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;
        run.Player.OpenSettings();
        run.Player.Tap("BtnSignOut");
        run.Player.RunSeconds(2);
        int puts = Puts(cloud);
        run.Store.Report("tamblechef.package.1"); // 150 rubies, bought signed out: nothing goes up
        run.Player.Step(2);
        run.Player.RunSeconds(1);
        Assert.Equal(puts, Puts(cloud));

        // The same account again: its cloud copy is the one from before the purchase, the device's save is later.
        run.Restart(play: false);
        run.Player.SignInToMenu();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 150, run.Player.Saved().ruby);
        Assert.Equal(rubies + 150, cloud.CloudCopy().ruby);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(rubies + 150, run.Player.Saved().ruby);
        AssertOneCopy(run, cloud);
    }
}
