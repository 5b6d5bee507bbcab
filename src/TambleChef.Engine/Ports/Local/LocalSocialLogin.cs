using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Offline social login: initialises at once and logs in with a token tied to this device. With a data folder,
/// being logged in is kept there as a flag (the token is made again from the device, never stored).
/// </summary>
public sealed class LocalSocialLogin : ISocialLogin
{
    public const string SessionFileName = "social_session.json";

    private readonly MainThreadQueue queue;
    private readonly string deviceId;
    private readonly SignInSessionFile<Session> session;

    public LocalSocialLogin(MainThreadQueue queue, string deviceId, IDataFiles? files = null, Action<string>? diagnostics = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.deviceId = deviceId ?? "";
        session = new SignInSessionFile<Session>(files, SessionFileName, diagnostics);
        if (session.Load() is { loggedIn: true })
            AccessToken = Token;
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => AccessToken is not null;
    public string? AccessToken { get; private set; }

    private string Token => "local-token-" + deviceId;

    public void Init(Action completed, Action<bool> gameShown)
    {
        ArgumentNullException.ThrowIfNull(completed);
        queue.Post(() =>
        {
            IsInitialized = true;
            completed();
        });
    }

    public void ActivateApp()
    {
    }

    public void LogIn(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var token = Token;
        queue.Post(() =>
        {
            AccessToken = token;
            session.Store(new Session { loggedIn = true });
            done(SocialLoginResult.Success(token));
        });
    }

    public void LogOut()
    {
        AccessToken = null;
        session.Clear();
    }

    internal sealed class Session
    {
        [WhenUnread(Unread.Nobody)]
        public bool loggedIn;
    }
}
