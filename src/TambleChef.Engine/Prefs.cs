/*
 * Forwards each call to the preferences port of World.Current, looked up anew every time, so the
 * same key can read differently once another world is current. Nothing is cached here.
 */
namespace TambleChef.Engine;

/// <summary>The current world's preference store.</summary>
public static class Prefs
{
    public static bool HasKey(string key) => World.Current.Ports.Preferences.HasKey(key);

    /// <summary>
    /// The fallback is handed to the port, which decides when it applies.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) => World.Current.Ports.Preferences.GetInt(key, fallback);

    public static void SetInt(string key, int value) => World.Current.Ports.Preferences.SetInt(key, value);

    public static float GetFloat(string key, float fallback = 0f) => World.Current.Ports.Preferences.GetFloat(key, fallback);

    public static void SetFloat(string key, float value) => World.Current.Ports.Preferences.SetFloat(key, value);

    public static string GetString(string key, string fallback = "") => World.Current.Ports.Preferences.GetString(key, fallback);

    public static void SetString(string key, string value) => World.Current.Ports.Preferences.SetString(key, value);

    public static void DeleteKey(string key) => World.Current.Ports.Preferences.DeleteKey(key);

    public static void DeleteAll() => World.Current.Ports.Preferences.DeleteAll();

    /// <summary>
    /// PlatformPorts.Dispose calls the same Save, so call this where pending values must not wait
    /// for that.
    /// </summary>
    public static void Save() => World.Current.Ports.Preferences.Save();
}
