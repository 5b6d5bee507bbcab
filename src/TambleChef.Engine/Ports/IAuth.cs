namespace TambleChef.Engine.Ports;

/// <summary>Hosted sign-in. Completions arrive on the main thread.</summary>
public interface IAuth
{
    /// <summary>The signed-in user's id, or null.</summary>
    string? CurrentUserId { get; }

    /// <summary>Whether players sign in here with an e-mail and a password (a hosted identity service) rather than a social network.</summary>
    bool OffersEmailSignIn => false;

    void SignInWithSocialToken(string accessToken, Action<AuthResult> done);

    void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done);

    /// <summary>
    /// Signs in to the account of this e-mail address, or creates it first with <paramref name="createAccount"/>.
    /// A refusal comes back as an <see cref="AuthServiceException"/> naming why. Where <see cref="OffersEmailSignIn"/>
    /// is false the answer is always a refusal.
    /// </summary>
    void SignInWithEmail(string email, string password, bool createAccount, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(AuthResult.Failure(new AuthServiceException(AuthFailure.NotOffered)));
    }

    void SignOut();
}
