/*
 * Plays one launch of the game for the quest tests without any menu screen. The constructor boots
 * the core, loads the data, optionally unlocks quests and hands the controller its definitions;
 * OpenMenu then runs the check that loads or draws the active set. Send drives progress over the
 * message bus, and the remaining helpers read the set back. A restart is a second instance given
 * the same files and preferences, since those alone carry state across.
 */
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// One launch with the player's data loaded and a quest controller holding fresh definitions. Hand the
/// files and preferences to the next launch to play a restart.
/// </summary>
sealed class QuestGame : IDisposable
{
    public readonly CoreGame Core;
    public readonly QuestController Quests;

    public QuestGame(FakeFiles? files = null, FakePreferences? preferences = null, DateTimeOffset? start = null,
        Func<List<Quest>>? definitions = null, bool unlocked = true)
    {
        Core = new CoreGame(files, preferences, start).Boot();
        Core.Data.LoadData();
        // A stage on chapter 2 level 1 is what unlocks quests, and it has to be in place before
        // OpenMenu runs the check.
        if (unlocked) Core.Data.SetLevelState(2, 1, 1);
        Quests = Core.T.World.CreateObject("QuestController").AddComponent<QuestController>();
        // The factory runs once per launch, so no Quest object is shared and progress can only
        // return through the files.
        Quests.registerQuests = (definitions ?? Definitions)();
    }

    public static readonly DateTimeOffset Start = new(2024, 3, 1, 9, 30, 0, TimeSpan.Zero);

    /// <summary>Two or three quests per tier, every kind, none flagged active; the booster quest is locked on a new save.</summary>
    public static List<Quest> Definitions() =>
    [
        Make(new CoinQuest(), 1, 1, "Earn Coins", 100, CookingMessageType.OnCoinChange),
        Make(new CommonQuest(), 2, 1, "Serve Dishes", 5, CookingMessageType.OnFoodServed),
        Make(new LevelQuest { questType = 0 }, 3, 2, "Win Levels", 3, CookingMessageType.OnWinGame),
        Make(new ItemQuest { itemType = ItemType.Anti_OverCook }, 4, 2, "Use Boosters", 2, CookingMessageType.OnUseItem),
        Make(new CommonQuest(), 7, 2, "Collect Hearts", 4, CookingMessageType.OnHeartReceived),
        Make(new UpgradeQuest { isLevelQuest = true }, 5, 3, "Max Upgrade", 1, CookingMessageType.OnUpgradeMachine),
        Make(new CommonQuest(), 6, 3, "Combo Five", 2, CookingMessageType.OnCombo5),
    ];

    /// <summary>
    /// The name becomes ObjectName, from which the file name is built: "Earn Coins" is stored as
    /// Earn_Coins.quest.
    /// </summary>
    public static Quest Make(Quest quest, int id, int tier, string name, int threshold, CookingMessageType type, int coins = 50)
    {
        quest.id = id;
        quest.tier = tier;
        quest.ObjectName = name;
        quest.defaultName = name;
        quest.description = "Do it {0} times";
        quest.rewardThreshold = threshold;
        quest.coinReward = coins;
        quest.messageType = type;
        return quest;
    }

    public FakeFiles Files => Core.Files;
    public FakePreferences Preferences => Core.Preferences;

    /// <summary>The menu opens: the renewal check, run to its end.</summary>
    public QuestGame OpenMenu()
    {
        Quests.InitiateQuest();
        Core.Run(0.6);
        return this;
    }

    public void Send(CookingMessageType type, params object[] values) =>
        MessageManager.Instance!.SendMessage(new Message(type, values));

    /// <summary>
    /// Single throws when the id is missing or doubled, so a wrong definition list fails here.
    /// </summary>
    public Quest Quest(int id) => Quests.registerQuests.Single(q => q.id == id);

    public string QuestFile(string name) => Files.Root + "/GameEvent/Quests/" + name.Replace(' ', '_') + ".quest";

    /// <summary>
    /// In slot order, which for a full set is tier 1, 2, 3.
    /// </summary>
    public int[] ActiveIds => Quests.activeQuests.Select(q => q.id).ToArray();

    public int[] ActiveTiers => Quests.activeQuests.Select(q => q.tier).ToArray();

    public void Dispose() => Core.Dispose();
}
