using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// Two phones of one account on a service that keeps no version tags, each buying rubies in the shop at the same
/// moment: the first phone's write lands and is answered, then the second phone's, built on the copy before it,
/// lands over it. The first phone keeps what it wrote until a read shows it; at its next save the record shows the
/// other phone's write over the copy before, and its purchase comes back in the merge.
/// </summary>
public sealed class UntaggedOverwriteMoneyTests : IClassFixture<NoETagCloudFixture>
{
    const string Ruby3 = "tamblechef.ruby.3"; // 360 rubies
    const string Ruby4 = "tamblechef.ruby.4"; // 800 rubies
    const int Ruby3Rubies = 360, Ruby4Rubies = 800;

    readonly CloudMoney untagged;

    public UntaggedOverwriteMoneyTests(NoETagCloudFixture fixture) => untagged = fixture.Cloud;

    [Fact]
    public void A_purchase_whose_write_another_phone_wrote_over_comes_back_at_the_next_save_on_both_phones_and_in_the_cloud()
    {
        using var b = untagged.SecondDevice();
        using var a = untagged.SignedInOnMenu();
        int start = a.Player.Saved().ruby;
        b.Player.Focus();
        b.Player.SignInToMenu();
        CloudMoney.WaitForCloud(b.Player);
        Assert.Equal(start, b.Player.Saved().ruby);

        // The second phone's purchase: its read shows the copy both agree on, its write waits on the way.
        untagged.Peer.WritesToHold = 1;
        CloudMoney.BuyRubies(b, Ruby4);
        Assert.True(SpinWait.SpinUntil(() => untagged.Peer.Held == 1, TimeSpan.FromSeconds(10)), "The second phone's write on its way");

        // The first phone's purchase lands and is answered; then the second phone's lands over it.
        CloudMoney.BuyRubies(a, Ruby3);
        CloudMoney.WaitForOwnRequests(a);
        Assert.Equal(start + Ruby3Rubies, untagged.CloudCopy().ruby);
        untagged.Peer.ReleaseHeld();
        b.Player.Focus();
        CloudMoney.WaitForCloud(b.Player);
        Assert.Equal(start + Ruby4Rubies, untagged.CloudCopy().ruby);

        // The first phone's next save (another purchase) reads the record and brings its first purchase back.
        CloudMoney.BuyRubies(a, Ruby3);
        CloudMoney.WaitForCloud(a.Player);
        int due = start + Ruby3Rubies + Ruby4Rubies + Ruby3Rubies;
        Assert.Equal(due, a.Player.Saved().ruby);
        Assert.Equal(due, untagged.CloudCopy().ruby);

        // The second phone, started again, comes to the same copy.
        b.Player.Focus();
        b.Restart();
        CloudMoney.WaitForCloud(b.Player);
        Assert.Equal(due, b.Player.Saved().ruby);
        Assert.Equal(CloudAgreedCopy.IdentityOf(untagged.CloudCopy()), CloudAgreedCopy.IdentityOf(b.Player.Saved()));
    }
}
