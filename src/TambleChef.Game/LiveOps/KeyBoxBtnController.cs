using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The key box at a gate of the level map. Here it is placed in its row; opening it and paying its key
/// come with the key boxes.
/// </summary>
public class KeyBoxBtnController : Behaviour
{
    public static KeyBoxBtnController Spawn(KeyBoxBtnController template, Vector3 localPosition, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var box = Instantiate(template, parent);
        box.Transform.LocalPosition = localPosition;
        return box;
    }

    public virtual void OnClickBox()
    {
    }
}
