using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// A signed-in purchase whose save the database took while a gateway in front of it answered 502 or 504, the App
/// stopped before its next try: the cloud copy, found at the next start, is the device's own write and holds the
/// rubies once. Only a refusal (4xx) means the write never landed. So when another phone bought over that write
/// meanwhile, the first phone, started again with a later purchase of its own that never went up, merges from its
/// write and keeps both.
/// </summary>
public sealed class GatewayErrorMoneyTests : IClassFixture<SignedInMoneyFixture>
{
    const string Ruby3 = "tamblechef.ruby.3"; // 360 rubies
    const int PackRubies = 360;
    const string Ruby5 = "tamblechef.ruby.5"; // 1700 rubies
    const int Ruby5Rubies = 1700;
    const string Ruby4 = "tamblechef.ruby.4"; // 800 rubies
    const int Ruby4Rubies = 800;

    readonly CloudMoney cloud;

    public GatewayErrorMoneyTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [Theory]
    [InlineData(502, false)]
    [InlineData(504, false)]
    [InlineData(502, true)]
    public void A_purchase_whose_write_landed_under_a_gateway_error_counts_once_at_the_next_start(int status, bool quit)
    {
        using var run = cloud.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;

        cloud.Peer.LandedStatus = status;
        run.Player.OpenShop("BtnTabRubies");
        run.Player.TapPrice(run.Player.PriceOf(Ruby3));
        run.Player.StepUntil(() => cloud.CloudCopy().ruby == rubies + PackRubies, 60 * 5, "The purchase's save in the cloud copy");
        CloudMoney.WaitForCloud(run.Player);
        run.Player.RunSeconds(1);
        // Stopped before the next try, 10 s after the error.
        if (quit) run.Quit();
        else run.Die();

        cloud.Peer.Heal();
        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);
        run.Player.RunSeconds(1);
        CloudMoney.WaitForCloud(run.Player);

        Assert.Equal(rubies + PackRubies, run.Player.Saved().ruby);
        Assert.Equal(rubies + PackRubies, cloud.CloudCopy().ruby);
        Assert.Empty(run.Store.Unconfirmed);
    }

    [Theory]
    [InlineData(502, false)]
    [InlineData(504, true)]
    public void Another_phones_purchase_over_a_write_that_landed_under_a_gateway_error_is_kept_when_the_first_phone_starts_again(int status, bool quit)
    {
        using var second = cloud.SecondDevice();
        using var first = cloud.SignedInOnMenu();
        // The first phone's clock runs an hour ahead of the second's.
        first.Player.Clock.Advance(TimeSpan.FromHours(1));
        first.Player.RunSeconds(1);
        CloudMoney.WaitForCloud(first.Player);
        int rubies = first.Player.Saved().ruby;

        cloud.Peer.LandedStatus = status;
        CloudMoney.BuyRubies(first, Ruby3);
        first.Player.StepUntil(() => cloud.CloudCopy().ruby == rubies + PackRubies, 60 * 5, "The purchase's save in the cloud copy");
        CloudMoney.WaitForCloud(first.Player);
        // Another purchase while the service is down; the App stops before its next try.
        cloud.Peer.Heal();
        cloud.Peer.Failing = true;
        CloudMoney.BuyRubies(first, Ruby5);
        CloudMoney.WaitForCloud(first.Player);
        first.Player.RunSeconds(1);
        if (quit) first.Quit();
        else first.Die();
        cloud.Peer.Heal();
        Assert.Equal(rubies + PackRubies, cloud.CloudCopy().ruby);

        // The second phone signs in to the copy with the first purchase and buys over it.
        second.Player.Focus();
        second.Player.SignInToMenu();
        CloudMoney.WaitForCloud(second.Player);
        Assert.Equal(rubies + PackRubies, second.Player.Saved().ruby);
        CloudMoney.BuyRubies(second, Ruby4);
        CloudMoney.WaitForCloud(second.Player);
        Assert.Equal(rubies + PackRubies + Ruby4Rubies, cloud.CloudCopy().ruby);

        // The first phone started again: the copy the second built on holds its first write, so each purchase stays, once.
        first.Player.Focus();
        first.Relaunch();
        CloudMoney.WaitForCloud(first.Player);
        first.Player.RunSeconds(1);
        CloudMoney.WaitForCloud(first.Player);

        int due = rubies + PackRubies + Ruby5Rubies + Ruby4Rubies;
        Assert.Equal(due, first.Player.Saved().ruby);
        Assert.Equal(due, cloud.CloudCopy().ruby);
        Assert.Empty(first.Store.Unconfirmed);
    }
}
