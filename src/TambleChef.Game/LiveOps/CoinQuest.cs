/*
 * Adds a message's amount to the quest's count, where CommonQuest adds one per message.
 */
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>Counts coins earned; spending counts nothing.</summary>
public sealed class CoinQuest : Quest
{
    public override bool MeetUnlockRequirement() => true;

    public override void Handle(Message message)
    {
        // Amounts of 50, -30 and 0 add 50.
        if (Value(message, 0) is > 0 and var v) count += v;
    }

    public override void LoadFromJson() => LoadStoredState();
}
