using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>
/// When a countdown's words need writing again: read every frame from its stamp and the clock, it is written in the
/// frame the whole seconds it shows (or the language) change, so it moves every second and costs nothing between.
/// </summary>
public sealed class CountdownLabel
{
    long shown = long.MinValue;
    string? language;

    /// <summary>True when these seconds left show other whole seconds than the words last written.</summary>
    public bool Moves(double secondsLeft)
    {
        long seconds = (long)Math.Truncate(secondsLeft);
        string current = Texts.Language;
        if (seconds == shown && current == language) return false;
        shown = seconds;
        language = current;
        return true;
    }

    /// <summary>The words are written again at the next look, whatever the time.</summary>
    public void Forget() => shown = long.MinValue;
}
