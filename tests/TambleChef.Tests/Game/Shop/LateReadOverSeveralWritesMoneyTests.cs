using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// Three phones of one account on a service that keeps no version tags. One phone buys rubies and the read before its
/// write is answered late, with the copy as it was, after the other two phones' purchases landed one on the other;
/// its write then goes over both. At the third phone's next save it merges from the copy before both (the newest it
/// built on that the record names), not from the first phone's copy it had taken in, so it keeps both purchases; at
/// the first phone's the record names that copy, and nothing is lost or counted twice.
/// </summary>
public sealed class LateReadOverSeveralWritesMoneyTests : IClassFixture<NoETagCloudFixture>
{
    const string Ruby1 = "tamblechef.ruby.1"; // 60 rubies
    const string Ruby3 = "tamblechef.ruby.3"; // 360 rubies
    const string Ruby4 = "tamblechef.ruby.4"; // 800 rubies
    const string Ruby5 = "tamblechef.ruby.5"; // 1700 rubies
    const string Ruby6 = "tamblechef.ruby.6"; // 4500 rubies
    const int Ruby1Rubies = 60, Ruby3Rubies = 360, Ruby4Rubies = 800, Ruby5Rubies = 1700, Ruby6Rubies = 4500;

    readonly CloudMoney untagged;

    public LateReadOverSeveralWritesMoneyTests(NoETagCloudFixture fixture) => untagged = fixture.Cloud;

    static void SignIn(MoneyPlayer run, int start)
    {
        run.Player.Focus();
        run.Player.SignInToMenu();
        CloudMoney.WaitForCloud(run.Player);
        Assert.Equal(start, run.Player.Saved().ruby);
    }

    [Fact]
    public void A_write_whose_read_came_late_over_two_phones_purchases_loses_and_doubles_none_of_them()
    {
        using var b = untagged.SecondDevice();
        using var c = untagged.SecondDevice();
        using var a = untagged.SignedInOnMenu();
        int start = a.Player.Saved().ruby;
        SignIn(b, start);
        SignIn(c, start);

        // The second phone's purchase: its read is asked now and answered only later, with the copy all three agree on.
        untagged.Peer.ReadsToHold = 1;
        CloudMoney.BuyRubies(b, Ruby4);
        Assert.True(SpinWait.SpinUntil(() => untagged.Peer.Held == 1, TimeSpan.FromSeconds(10)), "The second phone's read on its way");

        // The first and the third phone's purchases land one after the other.
        CloudMoney.BuyRubies(a, Ruby3);
        CloudMoney.WaitForOwnRequests(a);
        Assert.Equal(start + Ruby3Rubies, untagged.CloudCopy().ruby);
        CloudMoney.BuyRubies(c, Ruby1);
        CloudMoney.WaitForOwnRequests(c);
        Assert.Equal(start + Ruby3Rubies + Ruby1Rubies, untagged.CloudCopy().ruby);

        // The second phone's read is answered with the copy from before both; its write goes over them.
        untagged.Peer.ReleaseHeld();
        b.Player.Focus();
        CloudMoney.WaitForCloud(b.Player);
        Assert.Equal(start + Ruby4Rubies, untagged.CloudCopy().ruby);

        // The third phone's next save (another purchase) reads the record: what it held of both purchases comes back.
        CloudMoney.BuyRubies(c, Ruby5);
        CloudMoney.WaitForCloud(c.Player);
        Assert.Equal(start + Ruby3Rubies + Ruby1Rubies + Ruby4Rubies + Ruby5Rubies, c.Player.Saved().ruby);
        Assert.Equal(start + Ruby3Rubies + Ruby1Rubies + Ruby4Rubies + Ruby5Rubies, untagged.CloudCopy().ruby);

        // Then the first phone's, over the third's merge.
        CloudMoney.BuyRubies(a, Ruby6);
        CloudMoney.WaitForCloud(a.Player);
        int due = start + Ruby3Rubies + Ruby1Rubies + Ruby4Rubies + Ruby5Rubies + Ruby6Rubies;
        Assert.Equal(due, a.Player.Saved().ruby);
        Assert.Equal(due, untagged.CloudCopy().ruby);

        // The other two, started again, come to the same copy.
        foreach (var run in new[] { b, c })
        {
            run.Player.Focus();
            run.Restart();
            CloudMoney.WaitForCloud(run.Player);
            Assert.Equal(due, run.Player.Saved().ruby);
            Assert.Equal(CloudAgreedCopy.IdentityOf(untagged.CloudCopy()), CloudAgreedCopy.IdentityOf(run.Player.Saved()));
        }
    }
}
