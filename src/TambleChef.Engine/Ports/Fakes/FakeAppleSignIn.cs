namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// Scripted Sign in with Apple for testing the path of platforms that have it. Answers wait until
/// <see cref="Update"/> delivers them, as the real manager's per-frame update does.
/// </summary>
public sealed class FakeAppleSignIn : IAppleSignIn
{
    private readonly List<Action> pending = new();
    private readonly List<string> nonces = new();

    /// <summary>The next answer: a credential, or an error when <see cref="NextError"/> is set.</summary>
    public AppleCredential NextCredential { get; set; } =
        new(true, "fake-apple-user", "identity-token"u8.ToArray(), "authorization-code"u8.ToArray());

    public AppleError? NextError { get; set; }

    /// <summary>Answer to quick logins; null means "no stored credential".</summary>
    public AppleError? QuickLoginError { get; set; } = new("Canceled", "No credentials available");

    public IReadOnlyList<string> Nonces => nonces;
    public int PendingCount => pending.Count;

    public void Login(bool requestFullName, bool requestEmail, string nonce, Action<AppleCredential> succeeded, Action<AppleError> failed)
    {
        nonces.Add(nonce);
        var error = NextError;
        var credential = NextCredential;
        pending.Add(error is null ? () => succeeded(credential) : () => failed(error));
    }

    public void QuickLogin(string nonce, Action<AppleCredential> succeeded, Action<AppleError> failed)
    {
        nonces.Add(nonce);
        var error = QuickLoginError;
        var credential = NextCredential;
        pending.Add(error is null ? () => succeeded(credential) : () => failed(error));
    }

    public void Update()
    {
        if (pending.Count == 0)
            return;
        var due = pending.ToArray();
        pending.Clear();
        foreach (var answer in due)
            answer();
    }
}
