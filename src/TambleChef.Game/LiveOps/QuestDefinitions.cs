/*
 * Builds the quest list that QuestController starts from and then overlays with each quest's
 * stored state. The subclass and its initialiser choose which messages count, while Make fills in
 * the fields that quests share. Each call creates new objects, so progress is not shared between
 * lists.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>The quests the game ships with: several per tier so that a set can be drawn and a quest replaced.</summary>
public static class QuestDefinitions
{
    /// <summary>
    /// Numbers are id, tier, then threshold and coins: 101 is tier 1, reads "Earn 500 coins" and
    /// rewards 100. Sets are drawn from tiers 1 to 3, and ids must differ because drawing and
    /// replacing compare them.
    /// </summary>
    public static List<Quest> BuiltIn() =>
    [
        Make(new CoinQuest(), 101, 1, "Earn Coins", "Earn {0} coins", 500, 100, CookingMessageType.OnCoinChange),
        Make(new CommonQuest(), 102, 1, "Serve Dishes", "Serve {0} dishes", 40, 100, CookingMessageType.OnFoodServed),
        Make(new CommonQuest(), 103, 1, "Happy Customers", "Complete {0} orders", 20, 100, CookingMessageType.OnOrderCompleted),
        Make(new CommonQuest(), 104, 1, "Collect Hearts", "Collect {0} hearts", 15, 100, CookingMessageType.OnHeartReceived),
        Make(new LevelQuest { questType = 0 }, 201, 2, "Win Levels", "Win {0} levels", 5, 200, CookingMessageType.OnWinGame),
        Make(new CommonQuest(), 202, 2, "Combo Three", "Make {0} combos of 3", 10, 200, CookingMessageType.OnCombo3),
        Make(new ItemQuest { itemType = ItemType.Anti_OverCook }, 203, 2, "Use Anti Overcook", "Use {0} anti-overcook boosters", 2, 200, CookingMessageType.OnUseItem),
        Make(new UpgradeQuest { isLevelQuest = false }, 204, 2, "Spend On Upgrades", "Spend {0} coins on upgrades", 1000, 200, CookingMessageType.OnUpgradeMachine),
        Make(new CoinQuest(), 205, 2, "Earn More Coins", "Earn {0} coins", 2000, 200, CookingMessageType.OnCoinChange),
        Make(new LevelQuest { questType = 1 }, 301, 3, "No Burn Wins", "Win {0} levels without burning food", 5, 300, CookingMessageType.OnWinGame),
        Make(new LevelQuest { questType = 3 }, 302, 3, "Nobody Left Waiting", "Win {0} levels with every customer served", 5, 300, CookingMessageType.OnWinGame),
        Make(new CommonQuest(), 303, 3, "Combo Five", "Make {0} combos of 5", 5, 300, CookingMessageType.OnCombo5),
        Make(new UpgradeQuest { isLevelQuest = true }, 304, 3, "Top Appliance", "Upgrade {0} appliance to level 3", 1, 300, CookingMessageType.OnUpgradeMachine),
        Make(new ItemQuest { itemType = ItemType.Double_Coin }, 305, 3, "Use Double Coin", "Use {0} double-coin boosters", 3, 300, CookingMessageType.OnUseItem),
    ];

    static Quest Make(Quest quest, int id, int tier, string name, string description, int threshold, int coins, CookingMessageType type)
    {
        quest.id = id;
        quest.tier = tier;
        // Names the save file, "Earn Coins" becoming Earn_Coins.quest, so it must be unique, and
        // changing it leaves stored progress behind.
        quest.ObjectName = name;
        quest.nameKey = "quest_name_" + id;
        // Shown when the key has no text.
        quest.defaultName = name;
        quest.descriptionKey = "quest_des_" + id;
        quest.description = description;
        // Must be above 0, or the quest is complete at count 0.
        quest.rewardThreshold = threshold;
        quest.coinReward = coins;
        quest.messageType = type;
        return quest;
    }
}
