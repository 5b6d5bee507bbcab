using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// The hosted database and the token service down together while the App keeps running: what the player did
/// meanwhile goes up once they are back, without another save, and another phone signing in gets it.
/// </summary>
[RunsLong]
public sealed class AccountsOutageTests : AccountsOnServices
{
    public enum Outage { Status500, OversizedBodies }

    void Begin(Outage outage)
    {
        if (outage == Outage.Status500)
        {
            cloud.FailureStatus = 500;
            cloud.Failing = true;
            identity.TokenFailure = 500;
        }
        else
        {
            cloud.Oversized = true;
            identity.TokenOversized = true;
        }
    }

    void End()
    {
        cloud.Heal();
        identity.TokenFailure = null;
        identity.TokenOversized = false;
    }

    // A signed-up player on the main menu whose cloud copy holds the device's save; the login reward put off.
    (Player Player, string Uid) OnTheMenuInTheCloud()
    {
        var player = SignedUpOnTheMenu();
        player.RunSeconds(2);
        player.WaitForCloudWrite();
        var uid = identity.UidOf(Email)!;
        Assert.Equal(Progress(player.Saved()), Progress(CloudCopy(uid)));
        if (player.Shows(SignInViews.ClaimButtonName))
        {
            player.Tap(SignInViews.CloseButtonName);
            player.RunSeconds(1);
        }

        return (player, uid);
    }

    [Theory]
    [InlineData(Outage.Status500, false)]
    [InlineData(Outage.OversizedBodies, false)]
    [InlineData(Outage.Status500, true)]
    [InlineData(Outage.OversizedBodies, true)]
    public void A_purchase_made_while_the_database_and_the_token_service_are_down_goes_up_when_they_are_back_and_a_second_phone_gets_it(
        Outage outage, bool tokensFirst)
    {
        var (a, uid) = OnTheMenuInTheCloud();
        using var _ = a;
        var before = CloudCopy(uid);

        Begin(outage);
        int sent = cloud.Requests.Count + identity.Count("token");
        BuyRubies(a);
        var bought = a.Saved();

        // The outage outlasts the account's ID token; the App keeps running on the menu, its save on the device, and
        // tries again after growing waits (10, 20, 40 s...), not every frame.
        a.Clock.Advance(TimeSpan.FromHours(2));
        a.RunSeconds(90);
        Assert.Equal(before.ruby, CloudCopy(uid).ruby);
        Assert.Equal(Progress(bought), Progress(a.Saved()));
        Assert.InRange(cloud.Requests.Count + identity.Count("token") - sent, 2, 6);

        if (tokensFirst)
        {
            // The token service is back first: the tries get a token, the database still fails them, and they go on
            // after growing waits; the cloud copy is no longer said to be paused.
            identity.TokenFailure = null;
            identity.TokenOversized = false;
            a.RunSeconds(DatabaseController.RenewalRetrySeconds * 8 + 1);
            Assert.False(DatabaseController.Instance!.IsCloudPaused);
            int tries = cloud.Requests.Count;
            a.RunSeconds(120);
            Assert.InRange(cloud.Requests.Count - tries, 0, 2);
            Assert.Equal(before.ruby, CloudCopy(uid).ruby);
        }

        // Back: within the longest wait the purchase reaches the cloud copy, with no save of the player's.
        End();
        a.StepUntil(() => CloudCopy(uid).ruby == bought.ruby, maxFrames: (int)(DatabaseController.RenewalRetryMaxSeconds / Player.FrameSeconds) + 120,
            what: "The purchase in the cloud copy");
        a.WaitForCloudWrite();
        Assert.Equal(Progress(a.Saved()), Progress(CloudCopy(uid)));
        Assert.False(DatabaseController.Instance!.IsCloudPaused);

        // A second phone signing in now gets the copy with the purchase.
        using var b = Device();
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        Assert.Equal(Progress(bought), Progress(b.Saved()));
    }

    [Fact]
    public void A_write_whose_reply_was_lost_stays_known_through_hours_of_a_paused_copy_and_another_phone_s_purchase_over_it_is_kept()
    {
        var (a, uid) = OnTheMenuInTheCloud();
        using var _ = a;
        int start = CloudCopy(uid).ruby;

        // A purchase whose write lands while its reply never comes.
        cloud.LoseReplies = true;
        int first = BuyRubies(a);
        cloud.LoseReplies = false;
        Assert.Equal(start + first, CloudCopy(uid).ruby);

        // At once the account's token runs out and cannot be renewed; a second purchase stays on the device.
        a.Clock.Advance(TimeSpan.FromHours(2));
        identity.TokenFailure = 500;
        int second = BuyRubies(a);
        Assert.True(DatabaseController.Instance!.IsCloudPaused);

        // Meanwhile another phone signs in, gets the copy with the first purchase and buys rubies over it.
        using var b = Device();
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        b.RunSeconds(2);
        Assert.Equal(start + first, b.Saved().ruby);
        if (b.Shows(SignInViews.ClaimButtonName))
        {
            b.Tap(SignInViews.CloseButtonName);
            b.RunSeconds(1);
        }

        int third = BuyRubies(b);
        b.WaitForCloudWrite();
        Assert.Equal(start + first + third, CloudCopy(uid).ruby);

        // Hours of tries that get no token, on the menu; then the token service is back.
        a.Focus();
        a.Idle(TimeSpan.FromHours(5).TotalSeconds);
        Assert.True(DatabaseController.Instance!.IsCloudPaused);
        identity.TokenFailure = null;
        a.Idle(DatabaseController.RenewalRetryMaxSeconds + 5);
        a.RunSeconds(1);
        a.WaitForCloudWrite();

        // Every purchase once, on the device and in the cloud.
        Assert.False(DatabaseController.Instance!.IsCloudPaused);
        Assert.Equal(start + first + second + third, a.Saved().ruby);
        Assert.Equal(start + first + second + third, CloudCopy(uid).ruby);
    }
}
