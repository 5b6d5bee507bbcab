using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using TambleChef.Engine.Json;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Core;

/// <summary>
/// The game's reader of configuration texts: JSON into a record, then a check that every array its
/// users index is there. A remote text that fails either is replaced by the built-in copy.
/// </summary>
public static class ConfigRecords
{
    /// <summary>Arrays read per upgrade level or per stage hold this many entries.</summary>
    public const int Stages = 3;

    // Every data load reads all the level texts again; each distinct text is parsed once per process and every
    // reader gets a copy of its own, so no world shares a record with another.
    const int MostLevelTexts = 4096;
    static readonly ConcurrentDictionary<string, (LevelData? Level, string Problem)> levelTexts = new(StringComparer.Ordinal);

    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record, out string problem) where T : class
    {
        if (typeof(T) == typeof(LevelData) && text is not null)
        {
            if (!levelTexts.TryGetValue(text, out var read))
            {
                read = TryParse<LevelData>(text, out var parsed, out var parseProblem) ? (parsed, "") : (null, parseProblem);
                if (levelTexts.Count < MostLevelTexts) levelTexts.TryAdd(text, read);
            }

            record = read.Level?.Copy() as T;
            problem = read.Problem;
            return record is not null;
        }

        return TryParse(text, out record, out problem);
    }

    static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? record, out string problem) where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }
        if (!text.TrimStart().StartsWith('{'))
        {
            problem = "the text is not a JSON object";
            return false;
        }
        if (!JsonRecords.TryFromJson<T>(text, out var parsed))
        {
            problem = "the text is not a " + typeof(T).Name;
            return false;
        }
        problem = Problem(parsed) ?? (LackedKeys(text, typeof(T)) is [var lacked, ..] ? "it lacks the key " + lacked : "");
        if (problem.Length > 0) return false;
        record = parsed;
        return true;
    }

    const string ReadAs = ", read as ";

    /// <summary>
    /// The keys a record's text lacks of those its reader needs (every key its record declares but one it may leave out,
    /// <see cref="MayBeLeftOutAttribute"/>), at every depth, each by its JSON path ("$.items", "$.machines[2].id"). A key
    /// misspelt is lacking; one the record does not declare is no fault (a record of a later build may hold it).
    /// </summary>
    public static IReadOnlyList<string> LackedKeys(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        IReadOnlyList<string> faults;
        try
        {
            JsonRecords.FromJsonKeeping(text, type, out faults);
        }
        catch (System.Text.Json.JsonException)
        {
            // No key of the record at all: it lacks each one.
            return [.. JsonRecords.Options.GetTypeInfo(type).Properties.Select(p => "$." + p.Name)];
        }
        var lacked = new List<string>();
        foreach (var fault in faults)
        {
            if (!JsonRecords.IsKeyFault(fault)) lacked.Add(fault);
            else if (fault.IndexOf(ReadAs, StringComparison.Ordinal) is var at and >= 0) lacked.Add(fault[(at + ReadAs.Length)..]);
        }
        return lacked;
    }

    /// <summary>What makes a parsed record unusable, or null when it is fine.</summary>
    public static string? Problem(object record) => record switch
    {
        RestaurantData r => Problem(r),
        LevelData l => Problem(l),
        ItemsData i => i.items is null || Array.IndexOf(i.items, null) >= 0 ? "items are missing" : null,
        PlayerClassifyData p => Problem(p),
        ExtraJobData e => e.ExtraJobs is null || Array.IndexOf(e.ExtraJobs, null) >= 0 ? "ExtraJobs are missing" : null,
        FreeBoostLevelData f => f.FreeBoostLevels is null || Array.IndexOf(f.FreeBoostLevels, null) >= 0 ? "FreeBoostLevels are missing" : null,
        DeviceIdData d => d.deviceId is null ? "deviceId is missing" : null,
        VersionApp v => v.androidVersion is null || v.iosVersion is null ? "a version is missing" : null,
        AchivementDataDefaults a => Problem(a),
        DailyRewardObjects d => Problem(d),
        Shop.Packs p => Problem(p),
        _ => null,
    };

    // The pop-up shows four weeks of seven days, one after another, each paying its reward when claimed.
    static string? Problem(DailyRewardObjects d)
    {
        if (d.DailyReward is null || d.DailyReward.Contains(null!)) return "DailyReward is missing";
        if (d.DailyReward.Count != DailyRewardController.DaysInCycle)
            return $"DailyReward holds {d.DailyReward.Count} days, not the {DailyRewardController.DaysInCycle} of four weeks";
        for (int i = 0; i < d.DailyReward.Count; i++)
        {
            var day = d.DailyReward[i];
            if (day.Quantity <= 0) return $"DailyReward[{i}] pays nothing";
            if (day.ItemID is not (RewardIds.Coins or RewardIds.Rubies or RewardIds.UnlimitedEnergy) && !Enum.IsDefined(typeof(Menus.ItemType), day.ItemID))
                return $"DailyReward[{i}]: {day.ItemID} names no reward";
        }
        return null;
    }

    // The shop sells each pack by its id and grants each booster by its amount.
    static string? Problem(Shop.Packs c)
    {
        if (c.packs is null || c.packs.Contains(null!)) return "packs are missing";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < c.packs.Count; i++)
        {
            var pack = c.packs[i];
            if (string.IsNullOrEmpty(pack.id)) return $"packs[{i}] has no id";
            if (!seen.Add(pack.id)) return $"{pack.id} is listed twice";
            if ((pack.itemIds?.Length ?? 0) != (pack.itemAmounts?.Length ?? 0)) return $"{pack.id} has {pack.itemIds?.Length ?? 0} boosters and {pack.itemAmounts?.Length ?? 0} amounts";
        }
        return null;
    }

    /// <summary>A scene is named by letters, digits and underscores ("Restaurant3_1"), never by a path.</summary>
    public static bool IsSceneName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    static string? Problem(RestaurantData r)
    {
        if (r.levelProgressLock is not { Length: > 0 }) return "levelProgressLock is missing";
        if (r.machines is null || r.ingredients is null) return "machines or ingredients are missing";
        if (r.restaurantName is null || r.sceneName is null || r.shopUpgradeProgress is null) return "a text is missing";
        if (!IsSceneName(r.sceneName)) return $"sceneName \"{r.sceneName}\" is not a scene name";
        foreach (var m in r.machines)
        {
            if (m is null) return "an appliance is missing";
            if (Short(m.machineCounts) || Short(m.workTimes) || Short(m.upgradePrices) || Short(m.rewardExps))
                return $"appliance {m.id} lacks its per-level arrays";
        }
        foreach (var i in r.ingredients)
        {
            if (i is null) return "an ingredient is missing";
            if (Short(i.golds) || Short(i.upgradePrices) || Short(i.rewardExps))
                return $"ingredient {i.id} lacks its per-level arrays";
        }
        return null;
    }

    static string? Problem(LevelData l)
    {
        if (Short(l.objectiveType) || Short(l.objective) || Short(l.limitType) || Short(l.limit) || Short(l.conditionType)
            || Short(l.experiences) || Short(l.customerSpeed) || Short(l.customerIntervals) || Short(l.customerWaitTime))
            return "a per-stage array is missing";
        if (ShortTexts(l.waves) || ShortTexts(l.foodSpawnPercents)) return "waves or foodSpawnPercents are missing";
        return null;
    }

    static string? Problem(PlayerClassifyData p)
    {
        if (p.keyThresholds is not { Length: >= 2 }) return "keyThresholds are missing";
        if (p.adsSettingsCollection is null || p.adsSettingsCollection.Length < PlayerClassifyData.SegmentCount
            || p.adsSettingsCollection.Any(s => s?.adsSettings is null || s.adsSettings.Any(a => a?.adsName is null)))
            return "adsSettingsCollection lacks a segment";
        if (p.adsFullConditions is null || p.adsFullConditions.Length < PlayerClassifyData.SegmentCount
            || Array.IndexOf(p.adsFullConditions, null) >= 0)
            return "adsFullConditions lacks a segment";
        return null;
    }

    // Each definition is shown, counted and paid tier by tier: every one needs its achievement's name, once, and a
    // target and a reward for each tier.
    static string? Problem(AchivementDataDefaults a)
    {
        if (a.Achivement is not { Count: > 0 } || a.Achivement.Contains(null!)) return "Achivement is missing";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < a.Achivement.Count; i++)
        {
            var d = a.Achivement[i];
            if (string.IsNullOrEmpty(d.id)) return $"Achivement[{i}] has no id";
            if (!Enum.TryParse<AchivementID>(d.id, out var id) || id.ToString() != d.id) return $"Achivement[{i}]: \"{d.id}\" names no achievement";
            if (!seen.Add(d.id)) return $"{d.id} is defined twice";
            int targets = d.Target?.Length ?? 0, rewards = d.Reward?.Length ?? 0;
            if (targets < AchivementController.Tiers || rewards < AchivementController.Tiers)
                return $"{d.id} has {targets} targets and {rewards} rewards for its {AchivementController.Tiers} tiers";
        }
        return null;
    }

    static bool Short<T>(T[]? values) => values is null || values.Length < Stages;

    static bool ShortTexts(string[]? values) => values is null || values.Length < Stages || values.Any(v => v is null);
}
