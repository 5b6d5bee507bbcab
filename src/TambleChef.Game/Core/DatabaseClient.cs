using System.Text.Json.Serialization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;

namespace TambleChef.Game.Core;

/// <summary>
/// The cloud copy of one account's save, and the rule that says whether it is ahead of the device's
/// save. Public fields are the stored JSON keys, in this order.
/// </summary>
public sealed class DatabaseClient
{
    /// <summary>The ClientID of a record that holds nothing downloaded.</summary>
    public const string NoClient = "null";

    public string ClientID = NoClient;

    /// <summary>Save time of the written save: local clock, ticks of 100 ns.</summary>
    public long DateTime;

    public GameData? GameData;

    /// <summary>
    /// What this record was written over: the identities (<see cref="CloudAgreedCopy.IdentityOf"/>) of the cloud
    /// copies before it, oldest first, the last few only. A device whose answer got lost learns from it whether
    /// another device built on its write. Absent in records written before it was kept.
    /// </summary>
    public string[]? Lineage;

    /// <summary>
    /// Per device that wrote in this record's history, its last write (<see cref="CloudWriter"/>). Absent in records
    /// of apps that did not keep it.
    /// </summary>
    public CloudWriter[]? Writers;

    /// <summary>
    /// The copy this record was written over, whole, when the record holds nothing beyond it but its writer's own play
    /// since: a device that built on that copy too merges from it, though it never held it. Absent otherwise, on a
    /// service that gives version tags (a write there replaces only the copy its writer read), and in records written
    /// before it was kept.
    /// </summary>
    public GameData? Base;

    /// <summary>Raised while comparing when a total met a missing entry; kept per record, never stored.</summary>
    [JsonIgnore]
    public bool isNull;

    public DatabaseClient() { }

    public DatabaseClient(string clientId, long dateTime, GameData gameData)
    {
        ClientID = clientId;
        DateTime = dateTime;
        GameData = gameData;
    }

    /// <summary>True for the empty slot: nothing was downloaded.</summary>
    [JsonIgnore]
    public bool IsEmpty => ClientID == NoClient || GameData is null;

    /// <summary>Keys every save the game ever wrote holds; a record without one of them is no save.</summary>
    public static readonly string[] SaveKeys =
        ["xp", "gold", "ruby", "energy", "itemStates", "machineStates", "ingredientStates", "levelStates", "userID", "SaveTime"];

    /// <summary>
    /// The record in a cloud value: null, with the reason, when it is unreadable (not a record, no save, a save
    /// without the keys every save has, a value that does not read, a negative currency or energy, a stamp that is
    /// not a number). Unlike the device's own save, a value that does not read is not taken as empty: such a record
    /// would bring empty values into the account's merge. Its save is tidied as a local read tidies it, its lists
    /// trimmed to what the game keeps.
    /// </summary>
    public static DatabaseClient? Read(string? json, out string why)
    {
        why = "";
        if (!JsonRecords.TryFromJson<DatabaseClient>(json, out var record) || record.GameData is null || string.IsNullOrEmpty(record.ClientID))
        {
            why = "not a cloud record";
            return null;
        }

        if (!JsonRecords.TryFromJson<SaveKeys>(json, out var keys) || keys.GameData?.Missing() is { } missing)
        {
            why = "the save has no " + (keys?.GameData?.Missing() ?? "keys");
            return null;
        }

        if (!IsUsable(record.GameData, out why)) return null;
        record.GameData.Normalize();
        record.Lineage = record.Lineage is { } lineage ? Last(lineage.Where(l => l is not null).ToArray(), DatabaseController.LineageKept) : null;
        record.Writers = record.Writers is { } writers
            ? Last(writers.Where(w => w is not null && !string.IsNullOrEmpty(w.id) && w.last is not null).ToArray(), DatabaseController.WritersKept)
            : null;
        foreach (var w in record.Writers ?? []) w.over ??= "";
        if (record.Base is not null && !IsUsable(record.Base)) record.Base = null;
        record.Base?.Normalize();
        return record;
    }

    /// <summary>Whether a stored save holds nothing no play can make: a negative currency or energy, a stamp that is not a number.</summary>
    public static bool IsUsable(GameData save) => IsUsable(save, out _);

    static bool IsUsable(GameData save, out string why)
    {
        why = "";
        if (save.gold < 0 || save.ruby < 0 || save.xp < 0 || save.pbRuby < 0 || save.energy < 0) why = "a negative currency or energy";
        else if (!double.IsFinite(save.energyTimeStamp) || !double.IsFinite(save.unlimitedEnergyTimeStamp) || !double.IsFinite(save.IceCreamTimeStamp)
            || !double.IsFinite(save.videoRewardTimeStamp) || !double.IsFinite(save.pbTimeStamp) || save.SaveTime < 0 || save.SaveTimeUtc < 0)
            why = "a stamp that is not a time";
        return why.Length == 0;
    }

    static T[] Last<T>(T[] entries, int kept) => entries.Length > kept ? entries[^kept..] : entries;

    /// <summary>
    /// The time rule of one account: true when the device's save is not later than this (cloud) record, so the
    /// cloud copy is taken. Compared on the UTC stamps where both saves carry one (a local clock jumps with time
    /// zones and daylight saving), else on the local save times.
    /// </summary>
    public bool IsAtLeastAsLateAs(GameData local)
    {
        ArgumentNullException.ThrowIfNull(local);
        long cloudUtc = GameData?.SaveTimeUtc ?? 0;
        if (local.SaveTimeUtc > 0 && cloudUtc > 0) return local.SaveTimeUtc <= cloudUtc;
        return local.SaveTime <= DateTime;
    }

    /// <summary>
    /// 1 when this (cloud) save is at least the other on every measure, -1 when the other is at least
    /// this one (so equal saves give -1), 0 when neither or when a total met a missing entry.
    /// </summary>
    public int CompareData(GameData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        isNull = false;
        var cloud = GameData ?? new GameData();
        int result = AtLeast(cloud, other) ? 1 : 0;
        if (AtLeast(other, cloud)) result = -1;
        return isNull ? 0 : result;
    }

    // The seven measures in order; && stops at the first that fails, as the totals may log.
    bool AtLeast(GameData a, GameData b) =>
        a.xp >= b.xp
        && a.gold >= b.gold
        && a.ruby >= b.ruby
        && GetTotalItem(a) >= GetTotalItem(b)
        && GetTotalStars(a) >= GetTotalStars(b)
        && GetTotalIngredientLevels(a) >= GetTotalIngredientLevels(b)
        && GetTotalMachineLevels(a) >= GetTotalMachineLevels(b);

    public int GetTotalItem(GameData data)
    {
        int total = 0;
        foreach (var item in data.itemStates ?? [])
            if (item is not null) total += item.quantity;
        return total;
    }

    public int GetTotalStars(GameData data)
    {
        if (data.levelStates is null || data.levelStates.Any(s => s is null)) return Missing("Total star=null");
        return data.levelStates.Sum(s => s.level);
    }

    public int GetTotalIngredientLevels(GameData data)
    {
        if (data.ingredientStates is null || data.ingredientStates.Any(s => s is null)) return Missing("Total ingredient level =null");
        return data.ingredientStates.Sum(s => s.level);
    }

    public int GetTotalMachineLevels(GameData data)
    {
        if (data.machineStates is null || data.machineStates.Any(s => s is null)) return Missing("Total machine level =null");
        return data.machineStates.Sum(s => s.level);
    }

    int Missing(string line)
    {
        Log.Info(line);
        isNull = true;
        return 0;
    }
}
