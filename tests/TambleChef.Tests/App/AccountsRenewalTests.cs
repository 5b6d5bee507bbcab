using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// The account's ID token renewed on the secure-token service's own base, and what the player meets when renewal
/// fails: the cloud copy paused, said on the main menu with the form to sign in again, tried again with growing waits.
/// </summary>
public sealed class AccountsRenewalTests : AccountsOnServices
{
    // A signed-up player on the main menu with a win in the cloud; the ID token then two hours old.
    (Player Player, string Uid) SignedInWithExpiredToken()
    {
        var player = SignedUpOnTheMenu();
        player.WinFirstLevelOfRestaurant1();
        var uid = identity.UidOf(Email)!;
        Assert.Equal(Progress(player.Saved()), Progress(CloudCopy(uid)));
        player.Clock.Advance(TimeSpan.FromHours(2));
        return (player, uid);
    }

    bool PausedOnScreen(Player player) => player.ShowsText(SignInViews.CloudPausedText);

    [Fact]
    public void An_expired_token_is_renewed_on_the_token_service_s_base_and_the_win_goes_up()
    {
        var (player, uid) = SignedInWithExpiredToken();
        using var _ = player;

        player.WinFirstLevelOfRestaurant1();

        Assert.Equal(1, identity.Count("token"));
        Assert.Empty(identity.NotFound);
        Assert.Equal(Progress(player.Saved()), Progress(CloudCopy(uid)));
        Assert.Equal(identity.IssuedTokens.Last(), cloud.Requests.Last().Auth);
        Assert.False(PausedOnScreen(player));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_renewal_the_service_cannot_give_pauses_the_cloud_copy_on_screen_is_tried_again_with_growing_waits_and_resumes(bool signInAgain)
    {
        var (player, uid) = SignedInWithExpiredToken();
        using var _ = player;
        identity.TokenFailure = 503;

        // The win is banked on the device; its cloud writes cannot get a token. Each try asked for one, and the
        // saves made while paused sent nothing.
        player.WinFirstLevelOfRestaurant1();
        var won = player.Saved();
        Assert.NotEqual(Progress(won), Progress(CloudCopy(uid)));
        var cloudCopy = DatabaseController.Instance!;
        Assert.True(cloudCopy.IsCloudPaused);
        Assert.Equal(cloudCopy.RenewalFailures, identity.Count("token"));
        player.StepUntil(() => PausedOnScreen(player), what: "The pause on screen");
        player.RunSeconds(1);
        Assert.True(player.Shows(SignInViews.EmailFieldName));
        Assert.Empty(Page.LayoutCheckTests.Check("cloud paused", player.View.Capture(), []));
        Assert.Contains("(Service Unavailable)", player.Console.ToString());

        // The next try waits twice the last wait, up to the longest; nothing is sent in between.
        for (int i = 0; i < 2; i++)
        {
            int tries = identity.Count("token");
            double wait = Math.Min(DatabaseController.RenewalRetrySeconds * Math.Pow(2, cloudCopy.RenewalFailures - 1), DatabaseController.RenewalRetryMaxSeconds);
            double left = cloudCopy.RenewalRetryAt - player.World.Clock.RealTime;
            Assert.InRange(left, 0, wait);
            player.RunSeconds(left - 0.2);
            Assert.Equal(tries, identity.Count("token"));
            player.RunSeconds(0.4);
            Assert.Equal(tries + 1, identity.Count("token"));
            Assert.Equal(tries + 1, cloudCopy.RenewalFailures);
            Assert.InRange(cloudCopy.RenewalRetryAt - player.World.Clock.RealTime, wait * 2 - 1, wait * 2);
        }

        Assert.True(PausedOnScreen(player));

        if (signInAgain)
        {
            // The pop-up's form signs in again; its fresh token takes the win up.
            player.TypeIntoForm(Email, Password, createAccount: false);
            player.WaitForScene(SceneNames.MainMenu);
            player.RunSeconds(2);
            player.WaitForCloudWrite();
        }
        else
        {
            // Closed, the pause waits in the settings, where the account's button now signs in again.
            player.Tap(SignInViews.CloseButtonName);
            player.RunSeconds(1);
            Assert.False(PausedOnScreen(player));
            // The login reward it sat over is put off too.
            if (player.Shows(SignInViews.ClaimButtonName))
            {
                player.Tap(SignInViews.CloseButtonName);
                player.RunSeconds(1);
            }

            player.OpenSettings();
            Assert.False(player.Shows("BtnSignOut"));
            player.Tap("BtnSignIn");
            player.Step();
            Assert.True(player.Shows(SignInViews.EmailFieldName));
            player.Tap(SignInViews.CloseButtonName);
            player.RunSeconds(1);

            // The service is back: the next try renews the token by itself and the win goes up.
            identity.TokenFailure = null;
            int tries = identity.Count("token");
            player.RunSeconds(cloudCopy.RenewalRetryAt - player.World.Clock.RealTime + 0.2);
            Assert.Equal(tries + 1, identity.Count("token"));
            player.RunSeconds(1);
            player.WaitForCloudWrite();
        }

        Assert.False(DatabaseController.Instance!.IsCloudPaused);
        Assert.Equal(Progress(won), Progress(CloudCopy(uid)));
        Assert.Equal(Progress(won), Progress(player.Saved()));
        AssertNoSecretIn(player, identity.IssuedTokens.Concat(identity.Requests.Select(r => r.RefreshToken).OfType<string>()).Append(Password));
    }

    [Fact]
    public void A_refused_account_is_not_tried_again_and_nothing_says_paused()
    {
        var (player, _) = SignedInWithExpiredToken();
        using var __ = player;
        identity.Disable(Email);

        player.WinFirstLevelOfRestaurant1();
        player.RunSeconds(DatabaseController.RenewalRetrySeconds * 4);

        Assert.Equal(1, identity.Count("token"));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.False(File.Exists(TokenFileOf(player)));
        Assert.False(DatabaseController.Instance!.IsCloudPaused);
        Assert.False(PausedOnScreen(player));
        Assert.Contains("(USER_DISABLED)", player.Console.ToString());
    }

    [Fact]
    public void A_kept_account_whose_token_cannot_be_renewed_at_start_plays_on_the_device_s_save_and_is_told_on_the_menu()
    {
        var (player, uid) = SignedInWithExpiredToken();
        using var _ = player;
        var saved = player.Saved();
        identity.TokenFailure = 500;

        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.StepUntil(() => PausedOnScreen(player), what: "The pause on screen");

        Assert.Equal(Progress(saved), Progress(player.Saved()));
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
        Assert.True(File.Exists(TokenFileOf(player)));
        Assert.Equal(1, identity.Count("token"));
        Assert.Contains("Unavailable (Service Unavailable)", player.Console.ToString());
    }
}
