using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Input;

/// <summary>
/// An interface element the input phase hit-tests before the world: buttons, toggles, sliders and any rect
/// marked as blocking (pop-up backgrounds, overlays). Implemented by components; no registration needed:
/// every such component on an active object is considered. The topmost element under the pointer whose
/// <see cref="BlocksTaps"/> is true receives the press and swallows the tap, so nothing in the world under it
/// is tapped. Screen points are pixels of the reference resolution, origin bottom-left, y up.
/// </summary>
public interface IInterfaceHitTarget
{
    GameObject GameObject { get; }

    /// <summary>Catches the pointer right now (enabled, and marked blocking or interactive).</summary>
    bool BlocksTaps { get; }

    /// <summary>Draw order of the element's canvas; higher is on top. Ties go to the later object in hierarchy order.</summary>
    int SortingOrder { get; }

    bool ContainsScreenPoint(Vector2 screenPoint);

    /// <summary>Pointer went down on this element (input phase of the press frame).</summary>
    void OnPointerDown(Vector2 screenPoint);

    /// <summary>
    /// The pointer that went down here was released (input phase of a later frame); <paramref name="inside"/> tells
    /// whether it was released over the element, which is when a button clicks.
    /// </summary>
    void OnPointerUp(Vector2 screenPoint, bool inside);
}
