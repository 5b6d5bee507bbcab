using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>Progress of one achievement: its name, the running value and the tiers done.</summary>
public sealed class AchivementData
{
    [WhenUnread(Unread.Key)]
    public string id = "";
    [WhenUnread(Unread.Empty)]
    public int CurrentValue;
    [WhenUnread(Unread.Empty)]
    public int idDone;
}
