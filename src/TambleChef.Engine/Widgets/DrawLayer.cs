using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// Raises everything under its object by <see cref="Lift"/> in the draw and hit order of the canvas each part sits
/// on, without moving it or changing its canvas: whatever opens last can be put above all that opened before, on
/// whichever canvases they sit. While <see cref="Reacts"/> is off, the widgets under it still cover what lies below
/// them but take no press (a pop-up on its way out).
/// </summary>
public sealed class DrawLayer : Component
{
    private int lift;

    /// <summary>Added to the draw order of every canvas part under it (lifts of nested layers add up).</summary>
    public int Lift
    {
        get => lift;
        set
        {
            if (lift == value) return;
            lift = value;
            // What lies under it is drawn and hit in a new order: the view reads the whole tree below again.
            Touch(GameObject.Transform);
        }
    }

    private bool reacts = true;

    /// <summary>Off: nothing under it takes a press, but what lies under a nearer layer of its own that reacts.</summary>
    public bool Reacts
    {
        get => reacts;
        set
        {
            if (reacts == value) return;
            reacts = value;
            Touch(GameObject.Transform);
        }
    }

    /// <summary>The draw and hit order of what sits at <paramref name="t"/>: its canvas's order, raised by every layer above it.</summary>
    public static int OrderOf(Transform? t)
    {
        Canvas? canvas = null;
        var raised = 0;
        for (; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Canvas c when canvas is null:
                        canvas = c;
                        break;
                    case DrawLayer layer:
                        raised += layer.lift;
                        break;
                }
            }
        }

        return (canvas?.DrawOrder ?? 0) + raised;
    }

    /// <summary>The sum of the lifts above <paramref name="t"/>, its own object's included.</summary>
    public static int LiftOf(Transform? t)
    {
        var raised = 0;
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<DrawLayer>() is { } layer) raised += layer.lift;
        }

        return raised;
    }

    /// <summary>Whether what sits at <paramref name="t"/> takes presses: the nearest layer above it (its own object's included) decides.</summary>
    public static bool ReactsAt(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<DrawLayer>() is { } layer) return layer.reacts;
        }

        return true;
    }

    private static void Touch(Transform t)
    {
        t.GameObject.ViewChanged();
        for (var i = 0; i < t.ChildCount; i++) Touch(t.GetChild(i));
    }
}
