using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// Scripted sign-in. Results come from <see cref="Script"/> in order, then <see cref="DefaultResult"/>.
/// The social path completes on a worker thread, which posts to the main thread (see <see cref="WaitForWorkers"/>).
/// </summary>
public sealed class FakeAuth : IAuth
{
    private readonly MainThreadQueue queue;
    private readonly RunningRequests workers = new();
    private readonly Queue<AuthResult> script = new();
    private readonly List<string> socialTokens = new();
    private readonly List<string> appleTokens = new();
    private readonly List<string> appleNonces = new();

    public FakeAuth(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public string? CurrentUserId { get; set; }
    public AuthResult DefaultResult { get; set; } = AuthResult.Success("fake-user");
    public IReadOnlyList<string> SocialTokens => socialTokens;
    public IReadOnlyList<string> AppleIdentityTokens => appleTokens;

    /// <summary>The raw nonce of each Apple sign-in.</summary>
    public IReadOnlyList<string> AppleNonces => appleNonces;
    public int SignOutCount { get; private set; }

    /// <summary>Whether it plays a hosted identity service (e-mail and password).</summary>
    public bool OffersEmailSignIn { get; set; }

    /// <summary>Each e-mail sign-in asked for: the address, the password and whether it creates the account.</summary>
    public IReadOnlyList<(string Email, string Password, bool CreateAccount)> EmailSignIns => emailSignIns;

    private readonly List<(string, string, bool)> emailSignIns = new();

    public FakeAuth Script(AuthResult result)
    {
        script.Enqueue(result);
        return this;
    }

    public void SignInWithSocialToken(string accessToken, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        socialTokens.Add(accessToken);
        var result = Next();
        workers.Run(() => queue.Post(() => Finish(result, done)));
    }

    public void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        appleTokens.Add(identityToken);
        appleNonces.Add(rawNonce);
        var result = Next();
        queue.Post(() => Finish(result, done));
    }

    public void SignInWithEmail(string email, string password, bool createAccount, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        emailSignIns.Add((email, password, createAccount));
        var result = OffersEmailSignIn ? Next() : AuthResult.Failure(new AuthServiceException(AuthFailure.NotOffered));
        queue.Post(() => Finish(result, done));
    }

    public void SignOut()
    {
        SignOutCount++;
        CurrentUserId = null;
    }

    public bool WaitForWorkers(TimeSpan? timeout = null) => workers.WaitAll(timeout ?? TimeSpan.FromSeconds(10));

    private AuthResult Next() => script.Count > 0 ? script.Dequeue() : DefaultResult;

    private void Finish(AuthResult result, Action<AuthResult> done)
    {
        if (result.Succeeded)
            CurrentUserId = result.UserId;
        done(result);
    }
}
