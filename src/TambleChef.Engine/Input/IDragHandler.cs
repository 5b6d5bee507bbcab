using System.Numerics;

namespace TambleChef.Engine.Input;

/// <summary>
/// A component that a held pointer can drag: the input phase hands it a press made on its object or on any element
/// below it once the pointer has travelled past the drag threshold. Screen points as in <see cref="IInterfaceHitTarget"/>.
/// </summary>
public interface IDragHandler
{
    /// <summary>The drag starts; <paramref name="screenPoint"/> is where the pointer went down.</summary>
    void OnBeginDrag(Vector2 screenPoint);

    void OnDrag(Vector2 screenPoint);

    /// <summary>The pointer was released at <paramref name="screenPoint"/>.</summary>
    void OnEndDrag(Vector2 screenPoint);
}
