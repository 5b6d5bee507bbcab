namespace TambleChef.Engine.Ports;

/// <summary>A sign-in the identity service refused or could not answer. Its text names the reason only, never a credential.</summary>
public sealed class AuthServiceException : Exception
{
    public AuthServiceException(AuthFailure reason, string? serviceCode = null)
        : base(serviceCode is null ? reason.ToString() : $"{reason} ({serviceCode})")
    {
        Reason = reason;
        ServiceCode = serviceCode;
    }

    public AuthFailure Reason { get; }

    /// <summary>The service's own error code ("INVALID_PASSWORD"), when it gave one.</summary>
    public string? ServiceCode { get; }
}
