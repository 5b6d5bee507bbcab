/*
 * Checks Apple sign-in from its nonce helpers up to the save the player ends with. The first tests
 * call the static helpers of AppleSignInController directly. The others build a CloudGame over
 * fake ports, prepare device and cloud saves or a scripted outcome, start a login, and let Settle
 * run the pending work before asserting. A login passes through the fake Apple dialogue, then the
 * fake authentication service, then the choice of save, and the fakes record what each stage
 * received.
 */
using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

public class AppleSignInTests
{
    /// <summary>
    /// 10 digits, 25 capitals (no W), 26 small letters and 3 signs make 64. The first test checks
    /// that count, so an edit here that repeats or drops a character fails at once.
    /// </summary>
    const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    [Fact]
    public void A_raw_nonce_has_32_characters_of_the_64_character_alphabet_and_never_a_W()
    {
        Assert.Equal(64, Alphabet.Distinct().Count());
        var seen = new HashSet<char>();
        // 300 nonces of 32 give 9,600 draws, about 150 for each character if they are drawn
        // evenly. More than 60 distinct characters is therefore a loose bound that a random run
        // will not miss by chance, while a generator stuck on part of the alphabet fails.
        for (int i = 0; i < 300; i++)
        {
            var nonce = AppleSignInController.GenerateRandomString(32);
            Assert.Equal(32, nonce.Length);
            Assert.All(nonce, c => Assert.Contains(c, Alphabet));
            seen.UnionWith(nonce);
        }

        Assert.DoesNotContain('W', seen);
        Assert.True(seen.Count > 60);
        Assert.Equal(5, AppleSignInController.GenerateRandomString(5).Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_nonce_of_no_length_is_refused(int length)
    {
        var e = Assert.Throws<ArgumentException>(() => AppleSignInController.GenerateRandomString(length));
        Assert.StartsWith("Expected nonce to have positive length", e.Message);
    }

    /// <summary>
    /// Fixed digests pin the encoding as well as the hash: uppercase hex or separators would fail
    /// the string comparison.
    /// </summary>
    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void The_nonce_digest_is_sha256_in_lowercase_hex(string raw, string digest)
    {
        Assert.Equal(digest, AppleSignInController.GenerateSHA256NonceFromRawNonce(raw));
    }

    [Fact]
    public void Without_the_platform_s_Apple_sign_in_the_button_is_hidden_and_does_nothing()
    {
        using var g = new CloudGame();
        var login = g.Game.Shell.World.FindObjectOfType<LoginController>()!;
        Assert.Equal(LoginScene.AppleButtonName, login.appleButton!.Name);
        Assert.False(login.appleButton.ActiveSelf);

        // The handler is called directly because a hidden button cannot be clicked. The five steps
        // give any sign-in it might have begun time to show an overlay or leave the login scene.
        login.OnClickSignInWithApple();
        g.Step(5);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.Equal(SceneNames.Login, g.Game.ActiveScene);
        Assert.False(g.Cloud.IsSigningIn);
    }

    [Fact]
    public void Apple_sign_in_gives_Apple_the_digest_the_service_the_raw_nonce_and_reconciles_the_cloud_save()
    {
        using var g = new CloudGame(appleSignIn: true);
        g.LocalSave(s =>
        {
            s.userID = CloudGame.Account;
            s.gold = 10;
            s.SaveTime = 100;
        });
        // Both saves belong to the same account, and the cloud one is newer (200 against 100), so
        // reconciling must replace 10 gold with 4000.
        g.CloudRecord(CloudGame.Account, 200, g.Record(s => s.gold = 4000));

        g.Game.Button(LoginScene.AppleButtonName).Click();
        Assert.NotNull(g.Cloud.activeLoadingPanel);
        // Before Settle the request is still waiting in the fake dialogue, which is the moment
        // when the loading overlay has to be up.
        Assert.Equal(1, g.Fakes.Apple!.PendingCount);
        g.Settle();

        // Apple gets only the hash and the authentication service gets the raw value. Recomputing
        // SHA-256 over the raw value proves that both come from one nonce; two separately
        // generated values would break the match.
        var digest = Assert.Single(g.Fakes.Apple.Nonces);
        var raw = Assert.Single(g.Fakes.Auth.AppleNonces);
        Assert.Equal(32, raw.Length);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw))), digest);
        Assert.Equal(["identity-token"], g.Fakes.Auth.AppleIdentityTokens);
        Assert.Equal("fake-apple-user", g.Fakes.Preferences.GetString("AppleUserId"));
        Assert.Equal(4000, g.Data.gameData!.gold);
        Assert.Equal(1, g.LoginType);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }

    [Fact]
    public void Cancelling_the_Apple_dialogue_removes_the_overlay_and_loads_the_device_save()
    {
        using var g = new CloudGame(appleSignIn: true);
        g.LocalSave(s => s.gold = 10);
        // The largest possible save time would win any comparison by date, so ending with 10 gold
        // shows that a cancelled dialogue leaves the cloud record out.
        g.CloudRecord(CloudGame.Account, long.MaxValue, g.Record(s => s.gold = 4000));
        g.Fakes.Apple!.NextError = new AppleError("Canceled", "The user cancelled");

        g.Cloud.LoginWithAppleID();
        g.Settle();

        Assert.Empty(g.Fakes.Auth.AppleNonces);
        Assert.False(g.Fakes.Preferences.HasKey("AppleUserId"));
        Assert.False(g.Fakes.Preferences.HasKey("LOGIN_TYPE"));
        Assert.Equal(10, g.Data.gameData!.gold);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }

    [Theory]
    [InlineData(true, "Sign-in with the Apple credential was cancelled")]
    [InlineData(false, "Sign-in with the Apple credential failed")]
    public void A_cancelled_or_failed_authentication_is_logged_and_loads_the_device_save(bool cancelled, string line)
    {
        using var g = new CloudGame(appleSignIn: true);
        g.LocalSave(s => s.gold = 10);
        // Here the Apple dialogue succeeds and the authentication service is what refuses, one
        // stage later than in the cancelled dialogue test.
        g.Fakes.Auth.Script(cancelled ? AuthResult.Cancel() : AuthResult.Failure(new InvalidOperationException("bad token")));

        g.Cloud.LoginWithAppleID();
        g.Settle();

        Assert.Contains(g.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        // With no database read, the 10 gold can only come from the device save.
        Assert.Empty(g.Fakes.Database.Reads);
        Assert.Equal(10, g.Data.gameData!.gold);
        Assert.False(g.Fakes.Preferences.HasKey("LOGIN_TYPE"));
        Assert.Null(g.Cloud.activeLoadingPanel);
    }

    [Fact]
    public void A_failed_quick_login_logs_the_error_and_loads_the_device_save()
    {
        using var g = new CloudGame(appleSignIn: true);
        g.LocalSave(s => s.gold = 10);

        // No error is set here: the fake refuses a quick login until QuickLoginError is cleared,
        // and the expected log line carries that default error.
        g.Cloud.QuickLoginWithAppleID();
        g.Settle();

        Assert.Contains("Quick Login Failed Canceled No credentials available", g.Log);
        Assert.Empty(g.Fakes.Auth.AppleNonces);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }

    [Fact]
    public void A_quick_login_with_a_stored_credential_signs_in_without_storing_the_identifier()
    {
        using var g = new CloudGame(appleSignIn: true);
        g.LocalSave(s => s.userID = "device-guest");
        // Clearing the default error stands for a credential already on the device.
        g.Fakes.Apple!.QuickLoginError = null;

        g.Cloud.QuickLoginWithAppleID();
        g.Settle();

        Assert.Single(g.Fakes.Auth.AppleNonces);
        // Unlike the button's login, the quick one leaves AppleUserId unwritten, though it does
        // record the login type.
        Assert.False(g.Fakes.Preferences.HasKey("AppleUserId"));
        Assert.Equal(1, g.LoginType);
        Assert.Equal(CloudGame.Account, g.Data.gameData!.userID);
    }
}
