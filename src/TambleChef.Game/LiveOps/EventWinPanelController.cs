using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>The event restaurants' win panel. Here it records the result like the win panel; the level strip comes later.</summary>
public class EventWinPanelController : WinPanelController
{
    public new void Init(int gold, int experience) => base.Init(gold, experience);
}
