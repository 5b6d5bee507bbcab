using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The signed-in player's cloud: one loopback database peer and an agreed signed-in save for every case.</summary>
public sealed class SignedInMoneyFixture : IAsyncLifetime
{
    public CloudMoney Cloud { get; private set; } = null!;

    public async Task InitializeAsync() => Cloud = await CloudMoney.StartAsync();

    public async Task DisposeAsync() => await Cloud.DisposeAsync();
}

/// <summary>
/// The money path of a signed-in player under faults: the process killed at every step between the store's report
/// and its confirmation while the cloud answers, refuses with 412 (another phone wrote), fails, hangs past the
/// time-out, or takes the write and loses the reply; started again on what it left on disk, the service healed,
/// and started once more. The purchase ends granted exactly once on the device and in the cloud copy, and nothing
/// either phone earned is lost or counted twice. The cases are split over two classes, which run side by side.
/// </summary>
[RunsLong]
public abstract class SignedInMoneyPathFaults
{
    const string Package1 = "tamblechef.package.1"; // 150 rubies, 60 min, 2 of four boosters, 2.99
    const int PackageRubies = 150, PackageBoosters = 2;
    const int Booster = 130000;

    readonly CloudMoney cloud;
    readonly ITestOutputHelper output;

    protected SignedInMoneyPathFaults(SignedInMoneyFixture fixture, ITestOutputHelper output)
    {
        cloud = fixture.Cloud;
        this.output = output;
    }

    /// <summary>Every cloud state crossed with these kill points.</summary>
    protected static TheoryData<PurchaseStep, CloudState> Cases(params PurchaseStep[] steps)
    {
        var cases = new TheoryData<PurchaseStep, CloudState>();
        foreach (var step in steps)
            foreach (var state in Enum.GetValues<CloudState>())
                cases.Add(step, state);
        return cases;
    }

    sealed record Start(int Rubies, int Gold, int Boosters, float Spend);

    static Start Before(MoneyPlayer run)
    {
        var saved = run.Player.Saved();
        return new Start(saved.ruby, saved.gold, saved.GetItemQuantity(Booster), Spend(run));
    }

    static void BuyPackageAndDie(MoneyPlayer run, PurchaseStep step)
    {
        run.Player.OpenShop();
        run.KillAt(step);
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.Step(2); // the store answers through the main thread's queue
        Assert.True(run.Killed);
    }

    /// <summary>
    /// The device's save and the cloud copy hold exactly what was bought and won: one purchase (the ledger's),
    /// the other phone's gains once, the spend once; the store has nothing pending. Writes the case's figures.
    /// </summary>
    void AssertOnce(MoneyPlayer run, Start start, int rubies, int gold, int boosters, float? spend, string label)
    {
        var saved = run.Player.Saved();
        var copy = cloud.CloudCopy();
        int lost = Math.Max(0, rubies - saved.ruby) + Math.Max(0, boosters - saved.GetItemQuantity(Booster));
        int doubled = Math.Max(0, saved.ruby - rubies) + Math.Max(0, saved.GetItemQuantity(Booster) - boosters);
        int minted = Math.Max(0, saved.gold - gold) + Math.Max(0, copy.gold - gold) + Math.Max(0, copy.ruby - rubies);
        output.WriteLine($"{label}: rubies {start.Rubies} -> {saved.ruby} (cloud {copy.ruby}), expected {rubies}; coins {start.Gold} -> {saved.gold} "
            + $"(cloud {copy.gold}), expected {gold}; lost {lost}, doubled {doubled}, minted {minted}");

        Assert.Equal((rubies, gold, boosters), (saved.ruby, saved.gold, saved.GetItemQuantity(Booster)));
        Assert.Equal((rubies, gold, boosters), (copy.ruby, copy.gold, copy.GetItemQuantity(Booster)));
        Assert.Equal(CloudAgreedCopy.IdentityOf(saved), CloudAgreedCopy.IdentityOf(copy));
        Assert.True(saved.unlimitedEnergyTime > 0);
        Assert.True(copy.unlimitedEnergyTime > 0);
        Assert.Empty(run.Store.Unconfirmed);
        Assert.DoesNotContain(run.Ledger.Entries, e => e.state == PurchaseLedger.Granting);
        if (spend is { } counted) Assert.Equal(counted, Spend(run), 3);
    }

    protected void PackageGrantedOnceOnTheDeviceAndInTheCloud(PurchaseStep step, CloudState state)
    {
        using var run = cloud.SignedInOnMenu();
        var start = Before(run);
        cloud.Enter(state, run);
        BuyPackageAndDie(run, step);

        // A hanging service still hangs at the next start: Play waits a few seconds, then plays on the device's save.
        if (state != CloudState.Hanging) cloud.Peer.Heal();
        run.Relaunch();
        cloud.Peer.Heal();
        CloudMoney.WaitForCloud(run.Player);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);

        var (otherGold, otherRubies) = CloudMoney.OtherGains(state);
        AssertOnce(run, start, start.Rubies + PackageRubies + otherRubies, start.Gold + otherGold, start.Boosters + PackageBoosters,
            start.Spend + 2.99f, $"{step} x {state}");
        Assert.Equal(1, run.Ledger.Entries.Count(e => e.productId == Package1 && e.state == PurchaseLedger.Granted));
    }

    /// <summary>Killed once the purchase's save is written, before the store heard; the ledger then lost.</summary>
    protected void PackageGrantedOnceWhenTheLedgerIsLost(PurchaseStep step, CloudState state)
    {
        using var run = cloud.SignedInOnMenu();
        var start = Before(run);
        cloud.Enter(state, run);
        BuyPackageAndDie(run, step);
        run.Die();
        MoneyPathFaultTests.Damage(run.Folder, MoneyPathFaultTests.LedgerDamage.Missing);

        cloud.Peer.Heal();
        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);
        run.Restart();
        CloudMoney.WaitForCloud(run.Player);

        // The spend lives in the preferences, which a kill in the save's write leaves behind; it is not counted here.
        var (otherGold, otherRubies) = CloudMoney.OtherGains(state);
        AssertOnce(run, start, start.Rubies + PackageRubies + otherRubies, start.Gold + otherGold, start.Boosters + PackageBoosters,
            null, $"{step} x {state}, ledger lost");
    }

    protected void SecondPhoneBuysWhileTheFirstLiesDead(CloudState state)
    {
        using var first = cloud.SignedInOnMenu();
        var start = Before(first);
        cloud.Enter(state, first);
        // Dead once its purchase is saved, recorded and its cloud write sent.
        BuyPackageAndDie(first, PurchaseStep.GrantRecorded);
        first.Die();
        cloud.Peer.Heal();

        // The second phone signs in to the same account, takes its cloud copy and buys a ruby pack.
        using var second = cloud.SecondDevice();
        second.Player.SignInToMenu();
        CloudMoney.WaitForCloud(second.Player);
        second.Store.Report(CloudMoney.Ruby2);
        second.Player.Step(2);
        CloudMoney.WaitForCloud(second.Player);

        first.Relaunch();
        CloudMoney.WaitForCloud(first.Player);
        first.Restart();
        CloudMoney.WaitForCloud(first.Player);

        var (otherGold, otherRubies) = CloudMoney.OtherGains(state);
        int rubies = start.Rubies + PackageRubies + 200 + otherRubies;
        int gold = start.Gold + otherGold;
        AssertOnce(first, start, rubies, gold, start.Boosters + PackageBoosters, start.Spend + 2.99f, $"first phone, {state}");

        // And the second phone, started again, comes to the same copy.
        second.Restart();
        CloudMoney.WaitForCloud(second.Player);
        var other = second.Player.Saved();
        Assert.Equal((rubies, gold, start.Boosters + PackageBoosters), (other.ruby, other.gold, other.GetItemQuantity(Booster)));
        Assert.Equal(CloudAgreedCopy.IdentityOf(cloud.CloudCopy()), CloudAgreedCopy.IdentityOf(other));
    }

    static float Spend(MoneyPlayer run) => run.Player.App.Ports.Preferences.GetFloat(IAPPackHelper.IAP_VALUE, 0f);
}

/// <summary>Signed-in kill points before the purchase's save reached the cloud.</summary>
public sealed class SignedInMoneyPathFaultTests : SignedInMoneyPathFaults, IClassFixture<SignedInMoneyFixture>
{
    public SignedInMoneyPathFaultTests(SignedInMoneyFixture fixture, ITestOutputHelper output)
        : base(fixture, output)
    {
    }

    public static TheoryData<PurchaseStep, CloudState> BeforeTheWrite =>
        Cases(PurchaseStep.ReportReceived, PurchaseStep.GrantApplied, PurchaseStep.SaveWritten);

    [Theory]
    [MemberData(nameof(BeforeTheWrite))]
    public void A_signed_in_players_package_is_granted_once_on_the_device_and_in_the_cloud_wherever_the_process_dies(PurchaseStep step, CloudState state) =>
        PackageGrantedOnceOnTheDeviceAndInTheCloud(step, state);
}

/// <summary>Signed-in kill points once the purchase's save was sent to the cloud, and a second phone on the account.</summary>
public sealed class SignedInMoneyPathAfterTheWriteFaultTests : SignedInMoneyPathFaults, IClassFixture<SignedInMoneyFixture>
{
    public SignedInMoneyPathAfterTheWriteFaultTests(SignedInMoneyFixture fixture, ITestOutputHelper output)
        : base(fixture, output)
    {
    }

    public static TheoryData<PurchaseStep, CloudState> AfterTheWrite => Cases(PurchaseStep.GrantRecorded, PurchaseStep.ConfirmSent);

    public static TheoryData<CloudState> States => new(Enum.GetValues<CloudState>());

    [Theory]
    [MemberData(nameof(AfterTheWrite))]
    public void A_signed_in_players_package_is_granted_once_on_the_device_and_in_the_cloud_wherever_the_process_dies(PurchaseStep step, CloudState state) =>
        PackageGrantedOnceOnTheDeviceAndInTheCloud(step, state);

    [Theory]
    [MemberData(nameof(States))]
    public void A_second_phone_of_the_account_buys_while_the_first_lies_dead_and_both_purchases_count_once_on_both(CloudState state) =>
        SecondPhoneBuysWhileTheFirstLiesDead(state);
}

/// <summary>Signed-in kill points once the purchase's save was written, its ledger then lost.</summary>
public sealed class SignedInLedgerLostTests : SignedInMoneyPathFaults, IClassFixture<SignedInMoneyFixture>
{
    public SignedInLedgerLostTests(SignedInMoneyFixture fixture, ITestOutputHelper output)
        : base(fixture, output)
    {
    }

    public static TheoryData<PurchaseStep, CloudState> Saved => Cases(PurchaseStep.SaveWritten, PurchaseStep.GrantRecorded);

    [Theory]
    [MemberData(nameof(Saved))]
    public void A_signed_in_players_package_is_granted_once_on_the_device_and_in_the_cloud_when_the_ledger_is_lost(PurchaseStep step, CloudState state) =>
        PackageGrantedOnceWhenTheLedgerIsLost(step, state);
}
