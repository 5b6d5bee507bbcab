namespace TambleChef.Engine;

/// <summary>The current world's localised texts.</summary>
public static class Texts
{
    public static string Language
    {
        get => World.Current.Ports.Localization.Language;
        set => World.Current.Ports.Localization.Language = value;
    }

    /// <summary>The text, or "" when the key has none.</summary>
    public static string Get(string key) => World.Current.Ports.Localization.Get(key);

    public static string Get(string key, string fallback) => World.Current.Ports.Localization.Get(key, fallback);

    public static bool TryGet(string key, out string text) => World.Current.Ports.Localization.TryGet(key, out text);
}
