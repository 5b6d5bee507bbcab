namespace TambleChef.Engine.View;

/// <summary>
/// What is on screen at one frame, in draw order, in the 1920 x 1080 reference frame
/// (origin top left, y down). Immutable, so it can be handed to other threads as it is.
/// </summary>
/// <param name="Paused">Game time stands still (time scale 0).</param>
/// <param name="Music">The looping clip an unmuted source plays, or empty.</param>
/// <param name="Effects">Clips unmuted sources started (one-shots and single plays) since the previous snapshot.</param>
public sealed record ViewSnapshot(
    long Frame,
    string Scene,
    float Width,
    float Height,
    bool Paused,
    IReadOnlyList<ViewElement> Elements,
    string Music = "",
    IReadOnlyList<string>? Effects = null)
{
    public static readonly ViewSnapshot Empty = new(0, "", ViewFrame.Width, ViewFrame.Height, false, Array.Empty<ViewElement>());

    /// <summary>First element whose label or name is <paramref name="label"/>, in draw order.</summary>
    public ViewElement? Find(string label)
    {
        foreach (var e in Elements)
            if (e.Label == label || e.Name == label)
                return e;
        return null;
    }

    /// <summary>First text element whose plain text (tags removed) contains <paramref name="text"/>.</summary>
    public ViewElement? FindText(string text)
    {
        foreach (var e in Elements)
            if (e.Text is not null && RichText.Plain(e.Text).Contains(text, StringComparison.Ordinal))
                return e;
        return null;
    }
}
