using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// Keeps the quest definitions and the three active quests (tiers 1, 2, 3), draws a new set every twelve
/// hours at the first main-menu opening of a run, and claims and replaces single quests. Lives for the run.
/// </summary>
public sealed class QuestController : Behaviour
{
    public const string SAVE_FOLDER = "/GameEvent/Quests/";
    public const string QUEST_TIMESTAMP = "quest_timestamp";
    public const string REWARD_STATE = "quest_reward_state";
    public const double RenewSeconds = 43200.0;

    /// <summary>Ad placements of the three rows' refresh videos; reset with every new set.</summary>
    public static readonly string[] AdsNames = ["quest_ads_1", "quest_ads_2", "quest_ads_3"];

    public static QuestController? Instance => WorldSingleton<QuestController>.Get();

    public List<Quest> registerQuests = QuestDefinitions.BuiltIn();
    public List<Quest> activeQuests = new();
    public bool newQuestActived;
    public bool hasInit;

    bool filesRead;

    protected override void Awake()
    {
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }
        WorldSingleton<QuestController>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => WorldSingleton<QuestController>.Clear(this);

    // Counts since the last write reach the files only here. Before the files were read this run the
    // definitions hold only their built-in values, which must not replace the stored set.
    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(Instance, this) && filesRead) SaveToJson();
    }

    public static bool IsQuestUnlocked() =>
        DataController.Instance is { gameData: not null } data && data.GetLevelState(2, 1) > 0;

    public bool HasClaimableQuest() => activeQuests.Any(q => q.count >= q.rewardThreshold && !q.isClaimed);

    public bool HasUncompletedQuest() => activeQuests.Any(q => q.count < q.rewardThreshold && !q.isClaimed);

    public bool ClaimState
    {
        get => GamePorts.Preferences.GetInt(REWARD_STATE, 0) == 1;
        set => GamePorts.Preferences.SetInt(REWARD_STATE, value ? 1 : 0);
    }

    /// <summary>The renewal check, once per run, once quests are unlocked.</summary>
    public void InitiateQuest()
    {
        if (!IsQuestUnlocked() || hasInit) return;
        hasInit = true;
        StartRoutine(RenewalCheck());
    }

    IEnumerator RenewalCheck()
    {
        // The stored set decides, not the values the definitions were built with.
        LoadFromJson();
        int activeCount = registerQuests.Count(q => q.isActivated);
        double now = DataController.ConvertToUnixTime(Time.UtcNow);
        double stamp = GamePorts.Preferences.GetFloat(QUEST_TIMESTAMP, 0f);
        // A full set is one quest of each tier that has something to draw; a tier with nothing drawable must not
        // make every launch draw again and wipe the progress.
        if (activeCount < DrawableTiers() || now - stamp > RenewSeconds)
        {
            newQuestActived = true;
            ClaimState = false;
            var ads = AdsController.Instance;
            foreach (var name in AdsNames) ads?.ResetAdsCount(name);
            GamePorts.Preferences.SetFloat(QUEST_TIMESTAMP, (float)now);
            var drawn = DrawQuests();

            // One file per frame, so no frame writes them all.
            foreach (var quest in registerQuests)
            {
                quest.UnRegister();
                quest.Reset();
                quest.SaveToJson();
                yield return null;
            }
            foreach (var quest in drawn)
            {
                quest.isActivated = true;
                quest.SaveToJson();
                yield return null;
            }
        }
        yield return Wait.Seconds(0.25f);
        LoadFromJson();
        activeQuests.Clear();
        activeQuests.AddRange(registerQuests.Where(q => q.isActivated));
        // The set's gift mark lost: the quests say. Taken only if every quest of the set was claimed, so it pays nothing twice.
        if (!GamePorts.Preferences.HasKey(REWARD_STATE)) ClaimState = activeQuests.Count > 0 && activeQuests.All(q => q.isClaimed);
        foreach (var quest in activeQuests)
            if (!quest.isClaimed) quest.Register();
    }

    /// <summary>How many of the tiers 1, 2 and 3 have a quest that may be drawn now.</summary>
    public int DrawableTiers() =>
        Enumerable.Range(1, 3).Count(tier => registerQuests.Any(q => q.tier == tier && q.MeetUnlockRequirement()));

    /// <summary>One drawable quest of each tier 1, 2, 3, each uniform among its tier; a tier with none is skipped.</summary>
    public List<Quest> DrawQuests()
    {
        var drawn = new List<Quest>(3);
        for (int tier = 1; tier <= 3; tier++)
        {
            var candidates = registerQuests
                .Where(q => q.tier == tier && q.MeetUnlockRequirement() && drawn.All(d => d.id != q.id))
                .ToList();
            if (candidates.Count == 0)
            {
                Log.Warning($"No quest of tier {tier} can be drawn");
                continue;
            }
            drawn.Add(candidates[World.Current.Random.Range(0, candidates.Count)]);
        }
        return drawn;
    }

    public void ClaimQuest(int index)
    {
        if (index < 0 || index >= activeQuests.Count) return;
        var quest = activeQuests[index];
        quest.isClaimed = true;
        quest.SaveToJson();
    }

    /// <summary>Replaces the active quest at the index by another of its tier; false (slot unchanged) when there is none.</summary>
    public bool RenewQuest(int index)
    {
        if (index < 0 || index >= activeQuests.Count) return false;
        var old = activeQuests[index];
        var candidates = registerQuests
            .Where(q => q.tier == old.tier && q.id != old.id && q.MeetUnlockRequirement() && activeQuests.All(a => a.id != q.id))
            .ToList();
        if (candidates.Count == 0)
        {
            Log.Warning($"No other quest of tier {old.tier} to replace quest {old.id}");
            return false;
        }
        var next = candidates[World.Current.Random.Range(0, candidates.Count)];
        old.UnRegister();
        old.Reset();
        old.SaveToJson();
        next.Reset();
        next.isActivated = true;
        next.SaveToJson();
        next.Register();
        activeQuests[index] = next;
        return true;
    }

    public void SaveToJson()
    {
        foreach (var quest in registerQuests) quest.SaveToJson();
    }

    public void LoadFromJson()
    {
        foreach (var quest in registerQuests) quest.LoadFromJson();
        // A drawn mark that did not read: the set holds one quest of each tier, so it is drawn where its tier has none.
        foreach (var quest in registerQuests.Where(q => q.DrawnUnread))
            quest.isActivated = !registerQuests.Any(o => !ReferenceEquals(o, quest) && o.tier == quest.tier && o.isActivated && (!o.DrawnUnread || registerQuests.IndexOf(o) < registerQuests.IndexOf(quest)));
        filesRead = true;
    }
}
