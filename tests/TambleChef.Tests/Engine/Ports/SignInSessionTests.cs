using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

public sealed class SignInSessionTests
{
    [Fact]
    public void The_local_sign_in_stand_ins_keep_the_account_across_restarts_without_keeping_the_token()
    {
        using var folder = new TempFolder();
        var files = new LocalFiles(folder.Path);
        var queue = new MainThreadQueue();
        var social = new LocalSocialLogin(queue, "device-9", files);
        var auth = new LocalAuth(queue, files);
        SocialLoginResult? login = null;
        AuthResult? signedIn = null;
        social.LogIn(["public_profile"], r => login = r);
        // Without this drain, login would still be null when its token is passed on.
        queue.Drain();
        auth.SignInWithSocialToken(login!.AccessToken!, r => signedIn = r);
        queue.Drain();
        Assert.True(signedIn!.Succeeded);

        // A restart: new stand-ins on the same folder.
        var socialAgain = new LocalSocialLogin(new MainThreadQueue(), "device-9", files);
        var authAgain = new LocalAuth(new MainThreadQueue(), files);
        Assert.True(socialAgain.IsLoggedIn);
        Assert.Equal(login.AccessToken, socialAgain.AccessToken);
        Assert.Equal(signedIn.UserId, authAgain.CurrentUserId);
        // The restored token equals the old one, yet its text may stand in no file of the folder.
        foreach (var name in folder.FileNames())
            Assert.DoesNotContain(login.AccessToken!, File.ReadAllText(Path.Combine(folder.Path, name)));

        // Sign-out forgets it for the next start too.
        socialAgain.LogOut();
        authAgain.SignOut();
        Assert.Empty(folder.FileNames());
        Assert.False(new LocalSocialLogin(queue, "device-9", files).IsLoggedIn);
        Assert.Null(new LocalAuth(queue, files).CurrentUserId);
    }

    /// <summary>
    /// The three texts are broken JSON, valid JSON that is not an object, and an object whose user
    /// id is empty.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("{\"userId\":\"\"}")]
    public void An_unreadable_kept_sign_in_counts_as_nobody_signed_in(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, LocalAuth.SessionFileName), text);
        var auth = new LocalAuth(new MainThreadQueue(), new LocalFiles(folder.Path));
        Assert.Null(auth.CurrentUserId);
    }
}
