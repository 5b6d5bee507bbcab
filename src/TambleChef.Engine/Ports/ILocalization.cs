namespace TambleChef.Engine.Ports;

/// <summary>Texts by key in the current language.</summary>
public interface ILocalization
{
    /// <summary>One of the game's language names, e.g. "English".</summary>
    string Language { get; set; }

    event Action<string>? LanguageChanged;

    bool TryGet(string key, out string text);

    /// <summary>The text, or "" when the key has none (a lookup without fallback).</summary>
    string Get(string key);

    /// <summary>The text, or <paramref name="fallback"/> when the key has none.</summary>
    string Get(string key, string fallback);
}
