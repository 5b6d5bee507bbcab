using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>Offline social login: initialises at once and logs in with a token tied to this device.</summary>
public sealed class LocalSocialLogin : ISocialLogin
{
    private readonly MainThreadQueue queue;
    private readonly string deviceId;

    public LocalSocialLogin(MainThreadQueue queue, string deviceId)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.deviceId = deviceId ?? "";
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => AccessToken is not null;
    public string? AccessToken { get; private set; }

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
        var token = "local-token-" + deviceId;
        queue.Post(() =>
        {
            AccessToken = token;
            done(SocialLoginResult.Success(token));
        });
    }

    public void LogOut() => AccessToken = null;
}
