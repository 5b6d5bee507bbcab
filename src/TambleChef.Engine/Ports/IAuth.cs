namespace TambleChef.Engine.Ports;

/// <summary>Hosted sign-in. Completions arrive on the main thread.</summary>
public interface IAuth
{
    /// <summary>The signed-in user's id, or null.</summary>
    string? CurrentUserId { get; }

    void SignInWithSocialToken(string accessToken, Action<AuthResult> done);

    void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done);

    void SignOut();
}
