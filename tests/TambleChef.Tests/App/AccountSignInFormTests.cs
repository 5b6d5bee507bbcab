using TambleChef.App;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>The sign-in form and the account's tokens over their life: refusals said on the form, a silent service, renewal, sign-out, a disabled account.</summary>
public sealed class AccountSignInFormTests : AccountsOnServices
{
    [Fact]
    public void A_wrong_password_is_said_on_the_form_which_stays_open_and_the_right_one_then_signs_in()
    {
        var uid = identity.AddAccount(Email, Password);
        using var player = Device();
        player.OpenSignInPanel();
        Assert.True(player.Shows(SignInViews.EmailFieldName));
        Assert.False(player.Shows(SignInViews.LogInButtonName));
        var problems = Page.LayoutCheckTests.Check("sign-in form", player.View.Capture(), []).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        player.TypeIntoForm(Email, "not-my-password", createAccount: false);

        Assert.Equal(SceneNames.Login, player.Scene);
        Assert.True(player.View.Capture().FindText("Wrong e-mail or password.") is not null);
        problems = Page.LayoutCheckTests.Check("sign-in form", player.View.Capture(), []).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.False(File.Exists(TokenFileOf(player)));
        Assert.NotEqual(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));

        // The e-mail stays typed; the password is typed again, shown only as dots, and Enter sends it.
        player.Type(SignInViews.PasswordFieldName, Password);
        Assert.Equal(new string(TambleChef.Engine.Widgets.InputField.MaskCharacter, Password.Length), player.Find(SignInViews.PasswordFieldName)!.Text);
        Assert.DoesNotContain(player.View.Capture().Elements, e => e.Text?.Contains(Password, StringComparison.Ordinal) == true);
        player.PressEnter();
        player.StepUntil(() => DatabaseController.Instance is { IsSigningIn: false } && player.World.Ports.Auth.CurrentUserId is not null, what: "The sign-in");

        player.WaitForScene(SceneNames.FirstTutorialLevel);
        Assert.Equal(uid, player.Saved().userID);
        Assert.Equal(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(["accounts:signInWithPassword", "accounts:signInWithPassword"], identity.Requests.Select(r => r.Endpoint));
        AssertNoSecretIn(player, identity.IssuedTokens.Append(Password).Append("not-my-password"));
    }

    [Fact]
    public void On_a_machine_whose_only_network_is_loopback_the_sign_in_reaches_a_service_on_loopback()
    {
        var uid = identity.AddAccount(Email, Password);
        using var player = WithoutNetworkInterfaces(AppOptions.AuthUrlOption, identity.BaseUrl, AppOptions.TokenUrlOption, identity.TokenBaseUrl,
            AppOptions.CloudUrlOption, cloud.BaseUrl);
        player.OpenSignInPanel();
        Assert.Null(player.View.Capture().FindText(NoInternet));

        player.TypeIntoForm(Email, Password, createAccount: false);

        player.WaitForScene(SceneNames.FirstTutorialLevel);
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
        Assert.Equal(uid, player.Saved().userID);
        Assert.Equal(["accounts:signInWithPassword"], identity.Requests.Select(r => r.Endpoint));
    }

    [Fact]
    public void On_a_machine_whose_only_network_is_loopback_a_sign_in_service_elsewhere_is_not_tried()
    {
        using var player = WithoutNetworkInterfaces(AppOptions.AuthUrlOption, "https://identity.example.com", AppOptions.TokenUrlOption, "https://token.example.com");
        player.OpenSignInPanel();
        player.RunSeconds(1);

        Assert.NotNull(player.View.Capture().FindText(NoInternet));
        Assert.False(player.Shows(SignInViews.EmailFieldName));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
    }

    private const string NoInternet = "No internet connection. Please try again later.";

    // The App on a machine where the system reports no network interface up (loopback is not counted).
    private Player WithoutNetworkInterfaces(params string[] services)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        var parsed = AppOptions.Parse([AppOptions.DataOption, folder, .. services, AppOptions.PortOption, "0"], _ => null);
        var player = Player.OnFolder(folder, null, _ => parsed with { NetworkInterfacesUp = () => false });
        player.BeforeFrame = CloudPlayer.WaitForServices;
        return player;
    }

    [Theory]
    [InlineData("chef.example.com", "tamble-secret-42", "That e-mail address is not valid.")]
    [InlineData(Email, "12345", "The password needs at least 6 characters.")]
    [InlineData(Email, "pass", "The password needs at least 6 characters.")]
    public void A_new_account_the_service_refuses_is_explained_on_the_form(string email, string password, string said)
    {
        using var player = Device();
        player.OpenSignInPanel();

        player.TypeIntoForm(email, password, createAccount: true);

        Assert.True(player.View.Capture().FindText(said) is not null, said);
        Assert.True(player.Shows(SignInViews.EmailSignUpButtonName));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
    }

    [Fact]
    public void A_service_that_does_not_answer_leaves_the_game_running_and_after_its_time_out_the_form_says_so()
    {
        using var player = Device();
        player.OpenSignInPanel();
        identity.Slow = true;
        player.StopWaitingForServices();
        player.Type(SignInViews.EmailFieldName, Email);
        player.Type(SignInViews.PasswordFieldName, Password);
        player.Tap(SignInViews.EmailSignUpButtonName);
        Assert.True(identity.WaitForRequests(1, TimeSpan.FromSeconds(20)));

        // Frames go on while the service holds its answer: the clock runs, the overlay covers the form.
        long frame = player.World.Clock.FrameCount;
        var overlayAt = player.Clock.GetUtcNow();
        player.RunSeconds(20);
        Assert.True(player.World.Clock.FrameCount >= frame + 20 * 60);
        Assert.True(player.View.Capture().FindText("Loading...") is not null);
        Assert.True(DatabaseController.Instance!.IsSigningIn);

        player.RunSeconds(10.5);
        var auth = (HttpIdentityAuth)player.World.Ports.Auth;
        Assert.True(auth.WaitForRequests(TimeSpan.FromSeconds(20)));
        player.StepUntil(() => DatabaseController.Instance is { IsSigningIn: false }, 600, "The time-out");
        player.Step(2);
        Assert.True(player.Clock.GetUtcNow() - overlayAt >= auth.Timeout);
        Assert.True(player.View.Capture().FindText("The sign-in service did not answer. Try again later.") is not null);
        Assert.Null(player.View.Capture().FindText("Loading..."));
        Assert.Equal(SceneNames.Login, player.Scene);

        // The answer that comes after all signs nobody in.
        identity.Slow = false;
        identity.ReleaseHeld();
        player.RunSeconds(1);
        Assert.Null(auth.CurrentUserId);
        Assert.False(File.Exists(TokenFileOf(player)));
    }

    [Fact]
    public void The_id_token_is_renewed_before_it_expires_and_when_the_database_turns_it_away_and_the_cloud_copy_follows_the_wins()
    {
        using var player = SignedUpOnTheMenu();
        var uid = identity.UidOf(Email)!;
        Assert.Equal(0, identity.Count("token"));

        // Most of an hour later the token has minutes left: the next write renews it first.
        player.Clock.Advance(TimeSpan.FromMinutes(57));
        player.WinFirstLevelOfRestaurant1();
        Assert.Equal(1, identity.Count("token"));
        Assert.Equal(Progress(player.Saved()), Progress(CloudCopy(uid)));
        var issued = identity.IssuedTokens.ToArray();
        Assert.Equal(issued[^1], cloud.Requests.Last().Auth);
        Assert.Contains(issued[^1], File.ReadAllText(TokenFileOf(player)));

        // The service revokes it early: the database's 401 renews it once and the write goes through.
        identity.RevokeIdTokens();
        int requests = cloud.Requests.Count;
        player.WinFirstLevelOfRestaurant1();
        Assert.Equal(2, identity.Count("token"));
        Assert.Equal(Progress(player.Saved()), Progress(CloudCopy(uid)));
        var last = cloud.Requests.Skip(requests).ToArray();
        Assert.Equal(issued[^1], last[0].Auth);
        Assert.Equal(identity.IssuedTokens.Last(), last[^1].Auth);

        AssertNoSecretIn(player, identity.IssuedTokens.Concat(identity.Requests.Select(r => r.RefreshToken).OfType<string>()).Append(Password));
    }

    [Fact]
    public void Signing_out_deletes_the_tokens_and_the_next_start_offers_the_form_again()
    {
        using var player = Device();
        player.SignInByEmail(Email, Password, createAccount: true);
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        player.Restart();
        Assert.True(File.Exists(TokenFileOf(player)));
        Assert.Equal(identity.UidOf(Email), player.World.Ports.Auth.CurrentUserId);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);

        player.OpenSettings();
        player.Tap("BtnSignOut");
        player.WaitForScene(SceneNames.MainMenu);

        Assert.False(File.Exists(TokenFileOf(player)));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        player.Restart();
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        player.OpenSignInPanel();
        Assert.True(player.Shows(SignInViews.EmailFieldName));
    }

    [Fact]
    public void An_account_disabled_on_the_service_leaves_the_player_a_guest_on_the_device_s_save()
    {
        using var player = SignedUpOnTheMenu();
        player.WinFirstLevelOfRestaurant1();
        var saved = player.Saved();

        identity.Disable(Email);
        player.Clock.Advance(TimeSpan.FromHours(2));
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);

        Assert.Equal(Progress(saved), Progress(player.Saved()));
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.False(File.Exists(TokenFileOf(player)));
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(Progress(saved), Progress(player.Saved()));
    }
}
