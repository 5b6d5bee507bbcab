namespace TambleChef.Engine.Ports;

/// <summary>
/// Small typed values that outlive the app: one key holds one type. A missing key (or one holding
/// another type) reads as the caller's fallback. Floats are single precision and come back bit-exact.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float fallback = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Keys whose stored value did not read as the store was opened (their entries are left out, so they read as never
    /// set), for the caller to give each the value it stands for. Empty for a store that keeps nothing.
    /// </summary>
    IReadOnlyCollection<string> UnreadKeys => [];

    /// <summary>The store's file was there and none of it read (cut short, not JSON, far too large): every key is unread.</summary>
    bool LostWhole => false;

    /// <summary>Writes pending changes now; a store that writes on every set has nothing pending.</summary>
    void Save();
}
