namespace TambleChef.Engine.Ports;

/// <summary>
/// Sign in with Apple; the ports hold null where the platform lacks it. Answers are delivered by
/// <see cref="Update"/>, which the owner calls once a frame.
/// </summary>
public interface IAppleSignIn
{
    void Login(bool requestFullName, bool requestEmail, string nonce, Action<AppleCredential> succeeded, Action<AppleError> failed);

    void QuickLogin(string nonce, Action<AppleCredential> succeeded, Action<AppleError> failed);

    void Update();
}
