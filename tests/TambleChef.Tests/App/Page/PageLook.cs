using System.Collections.Concurrent;
using System.Globalization;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>What the pop-up tests look at on the player's screen, and the words of the language tables they compare with.</summary>
internal static class PageLook
{
    private static readonly ConcurrentDictionary<string, Dictionary<string, string>> Tables = new();

    /// <summary>The last element drawn that matches, the topmost.</summary>
    public static ViewElement Last(Player player, Func<ViewElement, bool> which) => player.Look().Elements.Last(which);

    /// <summary>Whether an element lies within a frame, give or take a pixel of rounding.</summary>
    public static bool Inside(ViewElement e, ViewElement frame) =>
        e.X >= frame.X - 1 && e.Y >= frame.Y - 1 && e.X + e.W <= frame.X + frame.W + 1 && e.Y + e.H <= frame.Y + frame.H + 1;

    /// <summary>A key's words in a built-in language table, each table read once.</summary>
    public static string Word(string language, string key) =>
        Tables.GetOrAdd(language, l => LocalizationTables.Read(new TambleChef.Engine.Ports.Local.EmbeddedResources(typeof(DataController).Assembly), l)!
            .ToDictionary(kv => kv.Key, kv => kv.Value))[key];

    /// <summary>A key's words with its arguments put in.</summary>
    public static string Word(string language, string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Word(language, key), args);
}
