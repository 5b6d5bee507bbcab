using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>The main menu's subscribe button; it stays hidden once the player is subscribed.</summary>
public sealed class SubscribeController : Behaviour
{
    public GameObject? subscribeBtn;
    public SubcribePanelController? subcribePanel;

    /// <summary>Where the panel opens; the main menu's camera canvas when not set.</summary>
    public Transform? cameraCanvas;

    protected override void Start()
    {
        var data = DataController.Instance;
        SetSubscribeBtnActive(data?.gameData is null || data.Subcribed != 1);
    }

    public void SetSubscribeBtnActive(bool active) => subscribeBtn?.SetActive(active);

    public SubcribePanelController? OnClickSubscribe()
    {
        if (subcribePanel is null) return null;
        var parent = cameraCanvas ?? FindObjectOfType<MainMenuController>()?.cameraCanvas ?? Transform;
        return Instantiate(subcribePanel, parent);
    }
}
