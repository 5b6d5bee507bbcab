namespace TambleChef.Engine.View;

/// <summary>
/// One visual element as the view draws it: a rectangle in the reference frame (top left, y down),
/// a readable label (sprite or object name) and the state a renderer without art needs.
/// </summary>
/// <param name="Kind">One of <see cref="ViewKinds"/>.</param>
/// <param name="Name">The game object's name.</param>
/// <param name="Label">Sprite name when there is one, else the object name.</param>
/// <param name="Color">Tint or colour as "#RRGGBBAA".</param>
/// <param name="Fill">Fill amount 0..1 (1 for a plain element).</param>
/// <param name="Text">Raw text with its colour tags, for texts; null otherwise.</param>
/// <param name="Runs">The text split by colour tags, tags removed; empty for non-texts.</param>
/// <param name="Interactable">A button that takes clicks.</param>
/// <param name="Layer">0 for world visuals, 1 for interface elements.</param>
/// <param name="Blocking">An interface element that swallows taps under it (pop-up backdrops).</param>
/// <param name="Whole">
/// Set when a scroll view's window cuts the element: X, Y, W and H are then the part shown, and this is the whole
/// rectangle, which a renderer draws clipped to the part shown. Null for an element shown whole.
/// </param>
public sealed record ViewElement(
    string Kind,
    string Name,
    string Label,
    float X,
    float Y,
    float W,
    float H,
    string Color,
    float Fill,
    string? Text,
    IReadOnlyList<ViewTextRun> Runs,
    bool Interactable,
    int Layer,
    bool Blocking,
    ViewBox? Whole = null)
{
    public float CenterX => X + W / 2;
    public float CenterY => Y + H / 2;

    public bool Contains(float x, float y) => x >= X && x <= X + W && y >= Y && y <= Y + H;
}
