using System.Collections;
using System.Globalization;
using System.Reflection;

namespace TambleChef.Game.Core;

/// <summary>
/// Gives each value of a read save that did not read (named by its JSON path) the value its field declares
/// (<see cref="WhenUnreadAttribute"/>): a reward's flag reads taken, a stamp now, a period whole, the rest empty.
/// Run on the record as it was read, before the configuration is merged in, and <see cref="AfterMerge"/> after it.
/// </summary>
public sealed class UnreadValues
{
    readonly Dictionary<string, string> said = new(StringComparer.Ordinal);
    bool restaurantFlagsLost;
    HashSet<int>? boostersKept;

    /// <summary>The declared value of a stored field; a field without one is a fault of the record.</summary>
    public static WhenUnreadAttribute RuleOf(FieldInfo field) =>
        field.GetCustomAttribute<WhenUnreadAttribute>()
        ?? throw new InvalidOperationException($"{field.DeclaringType?.Name}.{field.Name} declares no value for when it does not read");

    public static UnreadValues Apply(GameData record, IEnumerable<string> faults, DateTime utcNow, DateTime localNow)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(faults);
        var unread = new UnreadValues();
        foreach (var path in faults)
        {
            if (unread.ApplyAt(record, path, utcNow, localNow) is { } given) unread.said[path] = given;
        }
        return unread;
    }

    /// <summary>What the value at this path was given, in words for the log.</summary>
    public string Says(string path) => said.GetValueOrDefault(path, "it takes its empty value");

    /// <summary>What a lost list stands for, once the configuration has brought back its entries.</summary>
    public void AfterMerge(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Of the completion flags lost whole, each restaurant whose every level is cleared had its reward paid.
        if (restaurantFlagsLost)
        {
            foreach (var chapter in record.levelStates.GroupBy(l => l.chapterId))
                if (chapter.Key >= 1 && chapter.All(l => l.level >= 1)) record.SetRestaurantRewarded(chapter.Key);
        }
        // A booster entry lost is brought back by the configuration: its free pack reads taken.
        if (boostersKept is not null)
        {
            foreach (var item in record.itemStates)
                if (!boostersKept.Contains(item.id)) item.hasClaimFree = true;
        }
    }

    // What the value was given, or null when it keeps its empty value.
    string? ApplyAt(GameData record, string path, DateTime utcNow, DateTime localNow)
    {
        object? at = record;
        FieldInfo? field = null;
        (IList List, int Index, FieldInfo Field)? entryOf = null;
        var steps = Steps(path);
        for (int i = 0; i < steps.Count && at is not null; i++)
        {
            bool last = i == steps.Count - 1;
            if (steps[i] is string name)
            {
                field = at.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null) return null;
                if (!last)
                {
                    at = field.GetValue(at);
                    continue;
                }
                if (RuleOf(field).Value == Unread.Key && entryOf is { } of)
                {
                    of.List[of.Index] = null;
                    Lost(record, of.Field);
                    return "its entry is left out";
                }
                return Set(at, field, record, utcNow, localNow);
            }

            if (at is not IList list || field is null) return null;
            int index = (int)steps[i];
            if (index >= list.Count) return null;
            var entry = list[index];
            if (last || entry is null)
            {
                // An entry given up: a flag of a list of flags reads taken, a lost record entry as its list declares.
                if (entry is null) return Lost(record, field);
                if (RuleOf(field).Value != Unread.Taken || entry is not int) return null;
                list[index] = 1;
                return "it reads as taken";
            }
            entryOf = (list, index, field);
            at = entry;
        }
        return null;
    }

    string? Set(object owner, FieldInfo field, GameData record, DateTime utcNow, DateTime localNow)
    {
        var rule = RuleOf(field);
        switch (rule.Value)
        {
            case Unread.Taken when field.FieldType == typeof(bool):
                field.SetValue(owner, true);
                return "it reads as taken";
            case Unread.Taken when field.FieldType == typeof(int):
                field.SetValue(owner, 1);
                return "it reads as taken";
            case Unread.Taken:
                return Lost(record, field);
            case Unread.NowUtc:
                field.SetValue(owner, DataController.ConvertToUnixTime(utcNow));
                return "it reads as now";
            case Unread.NowLocal:
                field.SetValue(owner, DataController.ConvertToUnixTime(localNow));
                return "it reads as now";
            case Unread.Period:
                field.SetValue(owner, rule.Seconds);
                return "it reads as a whole period";
            default:
                return null;
        }
    }

    string? Lost(GameData record, FieldInfo list)
    {
        if (RuleOf(list).Value != Unread.Taken) return null;
        if (list.Name == nameof(GameData.restaurantRewardRecords))
        {
            restaurantFlagsLost = true;
            return "the reward of each restaurant cleared reads as taken";
        }
        if (list.Name != nameof(GameData.itemStates)) return null;
        boostersKept ??= [.. record.itemStates.Where(s => s is not null).Select(s => s.id)];
        return "the free sample of each booster it brings back reads as taken";
    }

    // "$.a[2].b" as its steps: member names and places in lists.
    static List<object> Steps(string path)
    {
        var steps = new List<object>();
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && path.IndexOf(']', i) is var close and > 0
                && int.TryParse(path.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
            {
                steps.Add(at);
                i = close + 1;
            }
            else
                return [];
        }
        return steps;
    }
}
