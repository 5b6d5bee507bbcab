using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Offline sign-in: any non-empty token signs in as a user id derived from it, so the same account comes back.
/// With a data folder, the signed-in id is kept there (never the token) and is signed in again at the next start.
/// </summary>
public sealed class LocalAuth : IAuth
{
    public const string SessionFileName = "auth_session.json";

    // The ids it makes are 28 characters; a kept one far longer was not made here.
    private const int MaxUserIdLength = 128;

    private readonly MainThreadQueue queue;
    private readonly SignInSessionFile<Session> session;

    public LocalAuth(MainThreadQueue queue, IDataFiles? files = null, Action<string>? diagnostics = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        session = new SignInSessionFile<Session>(files, SessionFileName, diagnostics, s => KeptFile.IsPlainId(s.userId, MaxUserIdLength));
        CurrentUserId = session.Load()?.userId;
    }

    public string? CurrentUserId { get; private set; }

    public void SignInWithSocialToken(string accessToken, Action<AuthResult> done) => SignIn("social", accessToken, done);

    public void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done) =>
        SignIn("apple", identityToken, done);

    public void SignOut()
    {
        CurrentUserId = null;
        session.Clear();
    }

    private void SignIn(string provider, string token, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (string.IsNullOrEmpty(token))
        {
            queue.Post(() => done(AuthResult.Failure(new ArgumentException("The credential is empty"))));
            return;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(provider + ":" + token));
        var userId = "local" + Convert.ToHexStringLower(hash)[..23];
        queue.Post(() =>
        {
            CurrentUserId = userId;
            session.Store(new Session { userId = userId });
            done(AuthResult.Success(userId));
        });
    }

    internal sealed class Session
    {
        [WhenUnread(Unread.Nobody)]
        public string userId = "";
    }
}
