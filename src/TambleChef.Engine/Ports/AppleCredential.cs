namespace TambleChef.Engine.Ports;

/// <summary>Identity token and authorisation code are UTF-8 text as bytes.</summary>
public sealed record AppleCredential(bool IsAppleId, string UserId, byte[] IdentityToken, byte[] AuthorizationCode, string? Email = null, string? FullName = null);
