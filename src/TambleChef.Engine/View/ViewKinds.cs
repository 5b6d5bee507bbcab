namespace TambleChef.Engine.View;

/// <summary>Kinds of drawn element; strings so the page reads them as they are.</summary>
public static class ViewKinds
{
    public const string Sprite = "sprite";
    public const string Image = "image";
    public const string Text = "text";
    public const string Button = "button";

    /// <summary>A text field; its text is what it shows (masked for a password).</summary>
    public const string Input = "input";

    /// <summary>A text field that holds the keyboard (the page draws its caret).</summary>
    public const string InputFocused = "input-focused";

    /// <summary>A tap area with nothing drawn on its object.</summary>
    public const string Area = "area";

    /// <summary>A sprite mask: shows how much of what is under it is uncovered (patience bars).</summary>
    public const string Mask = "mask";
}
