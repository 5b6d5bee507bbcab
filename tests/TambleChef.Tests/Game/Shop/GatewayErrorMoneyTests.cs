using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// A signed-in purchase whose save the database took while a gateway in front of it answered 502 or 504, the App
/// stopped before its next try: the cloud copy, found at the next start, is the device's own write and holds the
/// rubies once. Only a refusal (4xx) means the write never landed.
/// </summary>
public sealed class GatewayErrorMoneyTests : IClassFixture<SignedInMoneyFixture>
{
    const string Ruby3 = "tamblechef.ruby.3"; // 360 rubies
    const int PackRubies = 360;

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
}
