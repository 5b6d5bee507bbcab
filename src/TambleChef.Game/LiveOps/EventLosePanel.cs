using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>The event restaurants' lose panel. It takes nothing from the level; the level strip comes later.</summary>
public class EventLosePanel : LosePanelController
{
    public new void Init(int objectiveType, string progressText, bool conditionBroken, int conditionType) =>
        base.Init(objectiveType, progressText, conditionBroken, conditionType);
}
