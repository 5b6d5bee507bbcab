using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>Offline sign-in: any non-empty token signs in as a user id derived from it, so the same account comes back.</summary>
public sealed class LocalAuth : IAuth
{
    private readonly MainThreadQueue queue;

    public LocalAuth(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public string? CurrentUserId { get; private set; }

    public void SignInWithSocialToken(string accessToken, Action<AuthResult> done) => SignIn("social", accessToken, done);

    public void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done) =>
        SignIn("apple", identityToken, done);

    public void SignOut() => CurrentUserId = null;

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
            done(AuthResult.Success(userId));
        });
    }
}
