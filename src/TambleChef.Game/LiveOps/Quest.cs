using System.Globalization;
using System.Text.Json.Serialization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Logging;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// One quest definition: it listens to one message type on the bus and counts the messages its rule
/// accepts. Progress lives in its own plain-JSON file under "/GameEvent/Quests/".
/// </summary>
public abstract class Quest : IMessageHandle, IComparable<Quest>
{
    [WhenUnread(Unread.Defined)]
    public int id;
    [WhenUnread(Unread.Defined)]
    public int tier = 1;
    [WhenUnread(Unread.Defined)]
    public int coinReward;
    [WhenUnread(Unread.Defined)]
    public int rewardThreshold;
    [WhenUnread(Unread.Shown)]
    public int count;
    [WhenUnread(Unread.Empty)]
    public int tmpCount;
    [WhenUnread(Unread.Claimed)]
    public bool isClaimed;
    [WhenUnread(Unread.Drawn)]
    public bool isActivated;
    [WhenUnread(Unread.Defined)]
    public string nameKey = "";
    [WhenUnread(Unread.Defined)]
    public string defaultName = "";
    [WhenUnread(Unread.Defined)]
    public string descriptionKey = "";
    [WhenUnread(Unread.Defined)]
    public string description = "";
    [WhenUnread(Unread.Defined)]
    public CookingMessageType messageType;

    /// <summary>Whether the stored file's drawn mark did not read at the last reading: the set decides it (<see cref="QuestController"/>).</summary>
    [JsonIgnore]
    public bool DrawnUnread { get; set; }

    /// <summary>The authored object's name, which names its file.</summary>
    [JsonIgnore]
    public string ObjectName { get; set; } = "";

    [JsonIgnore]
    public int RewardThreshold => rewardThreshold;

    [JsonIgnore]
    public string Name => Localised(nameKey, defaultName);

    [JsonIgnore]
    public string Description => Localised(descriptionKey, description).Replace("{0}", rewardThreshold.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    [JsonIgnore]
    public string Progress => IsCompleted ? Localised("achi_complete", "Completed") : $"{count}/{rewardThreshold}";

    [JsonIgnore]
    public bool IsCompleted => count >= rewardThreshold;

    /// <summary>The quest's file: the folder, its name with blanks as "_", and ".quest".</summary>
    [JsonIgnore]
    public string FilePath => GamePorts.Files.Root + QuestController.SAVE_FOLDER + ObjectName.Replace(' ', '_') + ".quest";

    public virtual int CompareTo(Quest? other) => other is null ? 1 : id.CompareTo(other.id);

    public abstract bool MeetUnlockRequirement();

    public abstract void Handle(Message message);

    public abstract void LoadFromJson();

    public void Register() => MessageManager.Instance?.AddSubcriber(messageType, this);

    public void UnRegister() => MessageManager.Instance?.RemoveSubcriber(messageType, this);

    public void SaveToJson()
    {
        var files = GamePorts.Files;
        string folder = files.Root + QuestController.SAVE_FOLDER;
        try
        {
            if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
            files.WriteAllText(FilePath, JsonRecords.ToJson(this));
        }
        catch (Exception e)
        {
            // Progress stays in memory; the next write tries again.
            Log.Error($"Cant write {FilePath}: {e.Message}");
        }
    }

    public void Active()
    {
        isActivated = true;
        SaveToJson();
    }

    public void Reset()
    {
        count = 0;
        isClaimed = false;
        isActivated = false;
    }

    public void Deactive()
    {
        UnRegister();
        Reset();
        SaveToJson();
    }

    /// <summary>What every kind's <see cref="LoadFromJson"/> does: take the stored state, keep the definition.</summary>
    protected void LoadStoredState()
    {
        var files = GamePorts.Files;
        string path = FilePath;
        Quest stored;
        IReadOnlyList<UnreadValues.UnreadField> unread;
        try
        {
            if (DataFileReader.ReadText(files, path, MaxFileBytes) is not { } text) return;
            stored = (Quest)JsonRecords.FromJsonKeeping(text, GetType(), out var faults);
            unread = UnreadValues.ApplyTo(stored, faults, Engine.Timing.Time.UtcNow, Engine.Timing.Time.LocalNow);
            // What reads is kept; a copy of the file is kept and the next write replaces it.
            foreach (var fault in faults) Log.Warning(JsonRecords.IsKeyFault(fault) ? $"{path} is damaged: {fault}" : $"Cant read {fault} of {path}; {Says(fault)}");
            if (faults.Count > 0) KeepDamaged(path);
        }
        catch (Exception e)
        {
            // A damaged file leaves the definition's values; a copy of it is kept and the next write replaces it.
            Log.Warning($"Cant read {path}: {e.Message}");
            KeepDamaged(path);
            return;
        }
        bool Lost(Unread rule) => unread.Any(u => u.Rule.Value == rule);
        // What the player was shown is at most what was counted: a count lost is at least that.
        count = Math.Max(0, Lost(Unread.Shown) ? stored.tmpCount : stored.count);
        // A claim needs the quest complete: one lost is claimed unless the count read shows it never was.
        isClaimed = Lost(Unread.Claimed) ? count >= rewardThreshold || Lost(Unread.Shown) : stored.isClaimed;
        isActivated = stored.isActivated;
        DrawnUnread = Lost(Unread.Drawn);
        tmpCount = count;
    }

    static string Says(string fault) => fault switch
    {
        "$." + nameof(isClaimed) => "it reads as claimed where the quest is complete",
        "$." + nameof(count) => "it reads as the count last shown",
        "$." + nameof(isActivated) => "it reads as drawn where no other quest of its tier is",
        _ => "it keeps the quest's own value",
    };

    /// <summary>Far more than a quest's state; a larger file is damage, never read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    static void KeepDamaged(string path)
    {
        try
        {
            if (GamePorts.Files.Exists(path)) DamagedCopies.Keep(GamePorts.Files, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cant keep {path} aside: {e.Message}");
        }
    }

    /// <summary>The first value of a message as an int, or null when it has none.</summary>
    protected static int? Value(Message message, int index) =>
        message.data is { } data && index < data.Length && data[index] is int v ? v : null;

    static string Localised(string key, string fallback)
    {
        if (string.IsNullOrEmpty(key)) return fallback;
        string text = GamePorts.Text(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
