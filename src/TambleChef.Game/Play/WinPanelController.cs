using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The win panel. Here it records what the level handed it and keeps the app pause from opening the pause
/// panel over it; the cards, piggy bank and buttons come with the result panels.
/// </summary>
public class WinPanelController : Behaviour
{
    public bool shown;
    public int gold;
    public int experience;

    public void Init(int gold, int experience)
    {
        shown = true;
        this.gold = gold;
        this.experience = experience;
        var level = FindObjectOfType<GameController>();
        if (level is not null)
        {
            level.IsShowAds = true;
        }
    }
}
