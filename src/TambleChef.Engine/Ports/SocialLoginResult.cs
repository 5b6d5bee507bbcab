/*
 * Carries a login's outcome, with factories that fill in only what fits it.
 */
namespace TambleChef.Engine.Ports;

public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken)
{
    /// <summary>
    /// A result with no error, cancellation or token still counts as not succeeded.
    /// </summary>
    public bool Succeeded => !Cancelled && Error is null && AccessToken is not null;

    public static SocialLoginResult Success(string accessToken) => new(false, null, accessToken);
    public static SocialLoginResult Failure(string error) => new(false, error, null);
    public static SocialLoginResult Cancel() => new(true, null, null);
}
