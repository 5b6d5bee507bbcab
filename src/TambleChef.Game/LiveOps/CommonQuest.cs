using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>Counts every message of its type: serves, orders, hearts, combos and the like.</summary>
public sealed class CommonQuest : Quest
{
    public override bool MeetUnlockRequirement() => true;

    public override void Handle(Message message) => count += 1;

    public override void LoadFromJson() => LoadStoredState();
}
