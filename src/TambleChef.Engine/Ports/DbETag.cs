using System.Security.Cryptography;
using System.Text;

namespace TambleChef.Engine.Ports;

/// <summary>Version tags of stored values as the hosted database gives them: a digest of the value, a fixed tag for no value.</summary>
public static class DbETag
{
    public const string NoValue = "null_etag";

    public static string Of(string? rawJson) =>
        rawJson is null ? NoValue : Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(rawJson)));
}
