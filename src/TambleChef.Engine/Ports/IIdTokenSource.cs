namespace TambleChef.Engine.Ports;

/// <summary>The signed-in account's current ID token, which other hosted services take as proof of the account.</summary>
public interface IIdTokenSource
{
    /// <summary>
    /// The account's ID token, refreshed first when it is close to expiry or when it is <paramref name="rejected"/>
    /// (the token a service just turned away); null when nobody is signed in or the account is gone. Throws
    /// <see cref="AuthServiceException"/> when a token is needed and the identity service cannot give one.
    /// </summary>
    Task<string?> GetIdTokenAsync(string? rejected, CancellationToken cancel);
}
