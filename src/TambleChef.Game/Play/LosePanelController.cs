using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The lose panel. Here it records what the level handed it and keeps the app pause from opening the pause
/// panel over it; replay and the energy offer come with the result panels.
/// </summary>
public class LosePanelController : Behaviour
{
    public bool shown;
    public int objectiveType;
    public string progressText = "";
    public bool conditionBroken;
    public int conditionType;

    public void Init(int objectiveType, string progressText, bool conditionBroken, int conditionType)
    {
        shown = true;
        this.objectiveType = objectiveType;
        this.progressText = progressText;
        this.conditionBroken = conditionBroken;
        this.conditionType = conditionType;
        var level = FindObjectOfType<GameController>();
        if (level is not null)
        {
            level.IsShowAds = true;
        }
    }
}
