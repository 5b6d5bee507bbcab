namespace TambleChef.Engine.Ports;

/// <summary>Why the identity service turned a sign-in down, in the terms a player is told.</summary>
public enum AuthFailure
{
    /// <summary>Anything the service said that has no better name here.</summary>
    Refused,
    /// <summary>No account with that e-mail, or the password is not its password.</summary>
    WrongCredentials,
    EmailTaken,
    WeakPassword,
    InvalidEmail,
    TooManyAttempts,
    /// <summary>The account is disabled or deleted, or its sign-in was revoked: it has to sign in again.</summary>
    AccountGone,
    /// <summary>No answer in time, or no connection.</summary>
    Unavailable,
    /// <summary>This service signs nobody in that way.</summary>
    NotOffered,
}
