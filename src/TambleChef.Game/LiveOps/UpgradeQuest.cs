using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>Counts upgrades to level 3 when <see cref="isLevelQuest"/>, otherwise the coins spent on upgrades.</summary>
public sealed class UpgradeQuest : Quest
{
    [WhenUnread(Unread.Defined)]
    public bool isLevelQuest;

    public override bool MeetUnlockRequirement() => true;

    public override void Handle(Message message)
    {
        if (isLevelQuest)
        {
            if (Value(message, 0) == 3) count += 1;
        }
        else if (Value(message, 1) is { } cost)
        {
            count += cost;
        }
    }

    public override void LoadFromJson() => LoadStoredState();
}
