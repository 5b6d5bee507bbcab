/*
 * Carries the outcome of a sign-in, with one factory for each of its three cases.
 */
namespace TambleChef.Engine.Ports;

/// <summary>Cancelled, faulted, or signed in as <see cref="UserId"/>.</summary>
public sealed record AuthResult(bool Cancelled, Exception? Fault, string? UserId)
{
    /// <summary>
    /// A result with neither fault nor user id, (false, null, null), is not a success.
    /// </summary>
    public bool Succeeded => !Cancelled && Fault is null && UserId is not null;

    public static AuthResult Success(string userId) => new(false, null, userId);
    public static AuthResult Failure(Exception fault) => new(false, fault, null);
    public static AuthResult Cancel() => new(true, null, null);
}
