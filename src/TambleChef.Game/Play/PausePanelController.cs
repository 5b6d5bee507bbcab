using TambleChef.Game.Core;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Play;

/// <summary>
/// The level's pause panel. Here it only opens: it stops game time and goes on the panel stack;
/// its pages and buttons come with the pause feature.
/// </summary>
public class PausePanelController : UIView
{
    public int timesOpened;

    public void Init()
    {
        timesOpened++;
        Time.Scale = 0f;
        LevelServices.PushPanel(this);
    }
}
