/*
 * Plays a login service whose outcome the test sets in NextLogIn. Init, LogIn and ShowGame change
 * state or call back only when the queue is drained, while LogOut clears the token at once. The
 * token alone decides IsLoggedIn, so a test can also set AccessToken directly to start logged in.
 */
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Scripted social login; every callback is posted to the main thread.</summary>
public sealed class FakeSocialLogin : ISocialLogin
{
    private readonly MainThreadQueue queue;
    private readonly List<IReadOnlyList<string>> logIns = new();
    private Action<bool>? gameShown;

    public FakeSocialLogin(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => AccessToken is not null;
    public string? AccessToken { get; set; }
    public SocialLoginResult NextLogIn { get; set; } = SocialLoginResult.Success("fake-social-token");
    public int ActivateCount { get; private set; }
    public int LogOutCount { get; private set; }

    /// <summary>The permissions of each log-in asked for.</summary>
    public IReadOnlyList<IReadOnlyList<string>> LogIns => logIns;

    public void Init(Action completed, Action<bool> gameShown)
    {
        ArgumentNullException.ThrowIfNull(completed);
        this.gameShown = gameShown;
        queue.Post(() =>
        {
            IsInitialized = true;
            completed();
        });
    }

    public void ActivateApp() => ActivateCount++;

    public void LogIn(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        logIns.Add(readPermissions?.ToList() ?? []);
        // Taken at the call, so a test can set the next outcome while this one is still queued.
        var result = NextLogIn;
        queue.Post(() =>
        {
            // A failed log-in keeps an earlier token. On success the token is set before done, so
            // the callback can already read it.
            if (result.Succeeded)
                AccessToken = result.AccessToken;
            done(result);
        });
    }

    public void LogOut()
    {
        LogOutCount++;
        AccessToken = null;
    }

    /// <summary>Plays the network's overlay hiding (false) or showing again (true) the game.</summary>
    public void ShowGame(bool shown)
    {
        // Null until Init has been given a callback; until then this does nothing.
        var callback = gameShown;
        if (callback is not null)
            queue.Post(() => callback(shown));
    }
}
