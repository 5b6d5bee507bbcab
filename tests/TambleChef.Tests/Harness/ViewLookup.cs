using TambleChef.Engine.View;

namespace TambleChef.Tests.Harness;

/// <summary>What the steps look up in a snapshot: the element a tap would reach, and what is there to tap.</summary>
internal static class ViewLookup
{
    /// <summary>The topmost element named (or labelled) so, or null; with <paramref name="onScreen"/> only one whose centre lies in the frame.</summary>
    public static ViewElement? Topmost(this ViewSnapshot snapshot, string name, bool onScreen = false)
    {
        var elements = snapshot.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if ((e.Name == name || e.Label == name)
                && (!onScreen || e.CenterX >= 0 && e.CenterX <= ViewFrame.Width && e.CenterY >= 0 && e.CenterY <= ViewFrame.Height))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Names of the interactable elements on screen, for failure messages.</summary>
    public static string Interactables(this ViewSnapshot snapshot) =>
        string.Join(", ", snapshot.Elements.Where(e => e.Interactable).Select(e => e.Name).Distinct().Take(60));
}
