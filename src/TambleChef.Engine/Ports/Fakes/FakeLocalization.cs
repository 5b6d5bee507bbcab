/*
 * Adds to its base class's table lookup a record of the keys that were not found, so a test can
 * set texts with With, run the game and then read MissingKeys.
 */
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Tables set by the test; keys asked for but missing are recorded.</summary>
public sealed class FakeLocalization : TableLocalization
{
    private readonly List<string> missing = new();

    public FakeLocalization(string language = "English")
        : base(language)
    {
    }

    public IReadOnlyList<string> MissingKeys => missing;

    public FakeLocalization With(string key, string text)
    {
        SetText(Language, key, text);
        return this;
    }

    public override bool TryGet(string key, out string text)
    {
        if (base.TryGet(key, out text))
            return true;
        // A key missed twice is listed twice, in lookup order.
        missing.Add(key);
        return false;
    }
}
