using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>Achievement progress carried inside the player's save.</summary>
public sealed class AchivementDatas
{
    [WhenUnread(Unread.Empty)]
    public List<AchivementData> ListAchivementData = new();
}
