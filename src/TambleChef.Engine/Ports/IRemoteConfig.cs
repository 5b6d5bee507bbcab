namespace TambleChef.Engine.Ports;

/// <summary>
/// Hosted remote configuration: texts by key. Fetched values are used only after <see cref="Activate"/>.
/// Completions arrive on the main thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Reports <see cref="RemoteConfigStatus.Available"/> or the name of what is missing.</summary>
    void CheckDependencies(Action<string> done);

    void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults);

    /// <summary>Completes with null on success or the fault; values younger than <paramref name="cacheAge"/> are not fetched again.</summary>
    void Fetch(TimeSpan cacheAge, Action<Exception?> done);

    /// <summary>Makes the last fetched values current.</summary>
    void Activate();

    /// <summary>The active value, else the default, else "".</summary>
    string GetString(string key);
}
