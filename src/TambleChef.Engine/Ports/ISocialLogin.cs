namespace TambleChef.Engine.Ports;

/// <summary>A social network's login. Callbacks arrive on the main thread.</summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }

    /// <param name="completed">Initialisation finished.</param>
    /// <param name="gameShown">The network's overlay hid (false) or showed again (true) the game.</param>
    void Init(Action completed, Action<bool> gameShown);

    void ActivateApp();

    void LogIn(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> done);

    bool IsLoggedIn { get; }

    /// <summary>The current access token text, or null when logged out.</summary>
    string? AccessToken { get; }

    void LogOut();
}
