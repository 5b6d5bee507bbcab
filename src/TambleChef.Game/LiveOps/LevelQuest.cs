using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// Counts won stages by <see cref="questType"/>: 0 every win, 1 without burned food, 2 with nothing thrown
/// away, 3 with no customer left unserved, 4 wins on a level whose three stages were already cleared.
/// </summary>
public sealed class LevelQuest : Quest
{
    [WhenUnread(Unread.Defined)]
    public int questType;

    public override bool MeetUnlockRequirement() => true;

    public override void Handle(Message message)
    {
        bool counts = questType switch
        {
            0 => true,
            1 => Value(message, 1) == 0,
            2 => Value(message, 2) == 0,
            3 => Value(message, 3) == 0,
            4 => Value(message, 0) == 3,
            _ => false,
        };
        if (counts) count += 1;
    }

    public override void LoadFromJson() => LoadStoredState();
}
