namespace TambleChef.Engine.View;

public enum ViewInputKind
{
    /// <summary>Pointer went down at (X, Y) in the reference frame.</summary>
    Press,
    /// <summary>Pointer went up at (X, Y).</summary>
    Release,
    /// <summary>Press and release at (X, Y).</summary>
    Tap,
    Back,
    Pause,
    Resume,
    /// <summary>The pointer that is down moved to (X, Y); far enough from its press it drags (scroll views).</summary>
    Move,
    /// <summary>Characters typed or pasted (<see cref="ViewInput.Text"/>), for the focused text field.</summary>
    Text,
    /// <summary>The backspace key: the focused text field loses its last character.</summary>
    Backspace,
    /// <summary>The Enter key: the focused text field is sent.</summary>
    Enter,
}

/// <summary>One input from the view, in reference-frame coordinates; <paramref name="Text"/> only for typed text.</summary>
public readonly record struct ViewInput(ViewInputKind Kind, float X = 0, float Y = 0, string? Text = null);
