using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// Sign in with Apple where the platform has it: turns the Apple credential into a sign-in of the
/// authentication service and hands the account to <see cref="DatabaseController.AuthAppleIDCallBack"/>.
/// Every failure falls back to the device's own save. Everything here runs on the main thread: the
/// Apple answers come out of <see cref="Update"/>, and the service's completion is posted there.
/// </summary>
public sealed class AppleSignInController : Behaviour
{
    public const string AppleUserIdKey = "AppleUserId";
    public const int NonceLength = 32;

    // 64 characters, so a byte below 64 picks one without bias; there is no W.
    const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    public IAuth? auth;

    IAppleSignIn? appleAuthManager;

    /// <summary>Whether the platform offers Sign in with Apple.</summary>
    public static bool IsSupported => Services.Apple is not null;

    public bool HasManager => appleAuthManager is not null;

    protected override void Awake()
    {
        auth = Services.Auth;
        appleAuthManager = Services.Apple;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update() => appleAuthManager?.Update();

    public void PerformLoginWithAppleIdAndFirebase(Action<string> firebaseAuthCallback)
    {
        ArgumentNullException.ThrowIfNull(firebaseAuthCallback);
        var manager = appleAuthManager;
        if (manager is null)
        {
            Fail();
            return;
        }

        var rawNonce = GenerateRandomString(NonceLength);
        var nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
        manager.Login(true, true, nonce,
            credential =>
            {
                if (!credential.IsAppleId)
                {
                    Fail();
                    return;
                }

                Prefs.SetString(AppleUserIdKey, credential.UserId ?? "");
                PerformFirebaseAuthentication(credential, rawNonce, firebaseAuthCallback);
            },
            _ => Fail());
    }

    public void AttemptQuickLogin(Action<string> firebaseAuthCallback)
    {
        ArgumentNullException.ThrowIfNull(firebaseAuthCallback);
        var manager = appleAuthManager;
        if (manager is null)
        {
            Fail();
            return;
        }

        var rawNonce = GenerateRandomString(NonceLength);
        var nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
        manager.QuickLogin(nonce,
            credential =>
            {
                if (credential.IsAppleId) PerformFirebaseAuthentication(credential, rawNonce, firebaseAuthCallback);
                else Fail();
            },
            error =>
            {
                Log.Warning("Quick Login Failed " + error.CodeName + " " + error.Text);
                Fail();
            });
    }

    /// <summary>A nonce from a cryptographic source, drawn from the 64-character alphabet.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length", nameof(length));
        var result = new StringBuilder(length);
        Span<byte> bytes = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (result.Length == length) break;
                if (b < NonceAlphabet.Length) result.Append(NonceAlphabet[b]);
            }
        }

        return result.ToString();
    }

    /// <summary>The SHA-256 digest of the nonce's UTF-8 bytes as 64 lowercase hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce)
    {
        ArgumentNullException.ThrowIfNull(rawNonce);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
    }

    /// <summary>Apple gets the digest; the authentication service gets the raw nonce.</summary>
    public void PerformFirebaseAuthentication(AppleCredential appleIdCredential, string rawNonce, Action<string> firebaseAuthCallback)
    {
        ArgumentNullException.ThrowIfNull(appleIdCredential);
        DatabaseController.Instance?.SpawnLoadingOverlay();
        var identityToken = Encoding.UTF8.GetString(appleIdCredential.IdentityToken ?? []);
        var authorizationCode = Encoding.UTF8.GetString(appleIdCredential.AuthorizationCode ?? []);
        var service = auth ?? Services.Auth;
        service.SignInWithApple(identityToken, rawNonce, authorizationCode, result => HandleSignInWithUser(result, firebaseAuthCallback));
    }

    public void HandleSignInWithUser(AuthResult result, Action<string> firebaseAuthCallback)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Cancelled)
        {
            Log.Warning("Sign-in with the Apple credential was cancelled");
            Fail();
            return;
        }

        if (!result.Succeeded)
        {
            Log.Warning("Sign-in with the Apple credential failed: " + (result.Fault?.Message ?? "no user"));
            Fail();
            return;
        }

        firebaseAuthCallback(result.UserId!);
    }

    // Overlay off and the device's own save; the login type is left as it was.
    static void Fail()
    {
        var cloud = DatabaseController.Instance;
        cloud?.AbandonSignIn();
        cloud?.DespawnLoadingOverlay();
        DataController.Instance?.LoadData();
    }
}
