using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>
/// Keeps a text in the current language: it remembers how the text was composed from the localisation tables and
/// composes it again when the language changes, or when the text is shown again after a change. A text that the
/// game has since overwritten by other means is left alone.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private Func<string>? compose;
    private string shown = "";
    private LanguageSubscription? subscribed;

    /// <summary>The key the text was last set from, for checks and tests ("" for composed texts).</summary>
    public string Key { get; private set; } = "";

    /// <summary>Sets the text from a key, formatted with the arguments, and keeps it in the current language.</summary>
    public static void Set(Text text, string key, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(key);
        var copy = args.Length == 0 ? args : (object[])args.Clone();
        Bind(text, () => Format(Texts.Get(key), copy), key);
    }

    /// <summary>Like <see cref="Set"/>, with the words to show when the key has no text.</summary>
    public static void SetWithFallback(Text text, string key, string fallback, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(key);
        var copy = args.Length == 0 ? args : (object[])args.Clone();
        Bind(text, () => Format(Texts.Get(key, fallback), copy), key);
    }

    /// <summary>Sets a fixed label given in English: its text comes from the label's key, the English words when none.</summary>
    public static void Label(Text text, string english)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(english);
        if (!UiText.IsWords(english))
        {
            text.Value = english;
            return;
        }

        var key = UiText.KeyFor(english);
        Bind(text, () => Texts.Get(key, english), key);
    }

    /// <summary>Sets a text composed by the caller from localised pieces; composed again on a language change.</summary>
    public static void Bind(Text text, Func<string> composer, string key = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(composer);
        var keeper = text.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        keeper.compose = composer;
        keeper.Key = key;
        keeper.Refresh(force: true);
    }

    /// <summary>Composes the text again in the current language, unless something else has set it since.</summary>
    public void Refresh() => Refresh(force: false);

    protected override void OnEnable()
    {
        Subscribe();
        Refresh();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Refresh(bool force)
    {
        if (compose is null || GetComponent<Text>() is not { } text) return;
        if (!force && text.Value != shown) return;
        shown = compose();
        text.Value = shown;
    }

    private void Subscribe()
    {
        if (subscribed is not null || World.Current is not { } world) return;
        subscribed = new LanguageSubscription(world.Ports.Localization, this);
    }

    private void Unsubscribe()
    {
        subscribed?.Dispose();
        subscribed = null;
    }

    private static string Format(string format, object[] args)
    {
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still shows its words.
            return format;
        }
    }

    /// <summary>One subscription to a localisation port's language changes.</summary>
    private sealed class LanguageSubscription : IDisposable
    {
        private readonly Engine.Ports.ILocalization port;
        private readonly Action<string> handler;

        public LanguageSubscription(Engine.Ports.ILocalization port, LocalizedText owner)
        {
            this.port = port;
            handler = _ => owner.Refresh();
            port.LanguageChanged += handler;
        }

        public void Dispose() => port.LanguageChanged -= handler;
    }
}
