using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>Counts uses of one booster; drawn only once that booster is unlocked.</summary>
public sealed class ItemQuest : Quest
{
    [WhenUnread(Unread.Defined)]
    public ItemType itemType = ItemType.Anti_OverCook;

    public override bool MeetUnlockRequirement() => DataController.Instance?.IsItemUnlocked((int)itemType) ?? false;

    public override void Handle(Message message)
    {
        if (Value(message, 0) == (int)itemType) count += 1;
    }

    public override void LoadFromJson() => LoadStoredState();
}
