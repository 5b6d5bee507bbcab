using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The buy-energy pop-up. Here it opens as a copy of its template on the panel stack and closes; its video
/// and ruby offers come with the energy feature.
/// </summary>
public class EnergyPanelController : UIView
{
    public Action? onBuyCompleted;
    public bool closed;

    public static EnergyPanelController Spawn(EnergyPanelController template, Transform parent, Action? onBuyCompleted)
    {
        var copy = Instantiate(template.GameObject, parent).GetComponent<EnergyPanelController>()!;
        copy.GameObject.SetActive(true);
        copy.onBuyCompleted = onBuyCompleted;
        UIController.Instance?.PushUitoStack(copy);
        return copy;
    }

    public void OnClickClose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        UIController.Instance?.PopUiOutStack();
        Destroy(GameObject);
    }

    public override void OnHide() => OnClickClose();
}
