using System.Collections;
using System.Globalization;
using System.Reflection;
using TambleChef.Engine.Json;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Core;

/// <summary>
/// Gives each value of a read save that did not read (named by its JSON path) the value its field declares
/// (<see cref="WhenUnreadAttribute"/>): a reward's flag as its note says, a level at least what was paid for it, a stamp
/// now, a period whole, the rest empty. Run on the record as it was read, before the configuration is merged in, and
/// <see cref="AfterMerge"/> after it.
/// </summary>
public sealed class UnreadValues
{
    /// <summary>The save's key of the once-reward notes.</summary>
    public const string NotesKey = nameof(GameData.onceRewards);

    /// <summary>Restaurant 1's upgrade lessons, each with the appliance it gives a level of.</summary>
    static readonly (int Lesson, int Machine)[] GiftLessons =
    [
        (BreadMachineUpgradeTutorial.TutorialId, BreadMachineUpgradeTutorial.BreadMachine),
        (PlateUpgradeTutorial.TutorialId, PlateUpgradeTutorial.PlateMachine),
    ];

    readonly Dictionary<string, string> said = new(StringComparer.Ordinal);
    readonly HashSet<int> restaurantsLost = new();
    bool restaurantFlagsLost;
    bool notesHeld;
    bool notesLost;
    bool paidLost;
    bool lessonsLost;
    string account = "";
    HashSet<int>? boostersKept;

    /// <summary>The declared value of a stored field; a field without one is a fault of the record.</summary>
    public static WhenUnreadAttribute RuleOf(FieldInfo field) =>
        field.GetCustomAttribute<WhenUnreadAttribute>()
        ?? throw new InvalidOperationException($"{field.DeclaringType?.Name}.{field.Name} declares no value for when it does not read");

    /// <param name="notesWritten">Whether the file holds the once-reward notes' key (a save of a build that keeps them).</param>
    /// <param name="account">The signed-in account's id, else the device's.</param>
    public static UnreadValues Apply(GameData record, IEnumerable<string> faults, DateTime utcNow, DateTime localNow,
        bool notesWritten = false, string account = "")
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(faults);
        var paths = faults as IReadOnlyCollection<string> ?? faults.ToList();
        var unread = new UnreadValues
        {
            // Notes that read whole decide every flag; any of them lost, no flag can be told from them.
            notesLost = paths.Any(p => Under(p, "$." + NotesKey)),
            account = account ?? "",
        };
        unread.notesHeld = notesWritten && !unread.notesLost;
        foreach (var path in paths)
        {
            if (unread.ApplyAt(record, path, utcNow, localNow) is { } given) unread.said[path] = given;
        }
        return unread;
    }

    /// <summary>A field of a kept record other than the save that did not read: where it is, and what it declares.</summary>
    public readonly record struct UnreadField(string Path, object Owner, FieldInfo Field, WhenUnreadAttribute Rule);

    /// <summary>
    /// Of a kept record other than the save (the quests, the ad counters), read with these faults: each value that did not
    /// read, at its top or in an entry of a list, given what its field declares where the rule needs nothing else (a stamp
    /// now, an empty value); answered, each with its rule, for the record's reader to give the others. An entry of a list
    /// lost whole, or one whose key did not read, is left out and answered as its list's field.
    /// </summary>
    public static IReadOnlyList<UnreadField> ApplyTo(object record, IEnumerable<string> faults, DateTime utcNow, DateTime localNow)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(faults);
        var found = new List<UnreadField>();
        foreach (var path in faults)
        {
            if (TambleChef.Engine.Json.JsonRecords.IsKeyFault(path) || FieldAt(record, path) is not { } at) continue;
            var rule = RuleOf(at.Field);
            switch (rule.Value)
            {
                case Unread.NowUtc:
                    at.Field.SetValue(at.Owner, DataController.ConvertToUnixTime(utcNow));
                    break;
                case Unread.NowLocal:
                    at.Field.SetValue(at.Owner, DataController.ConvertToUnixTime(localNow));
                    break;
                case Unread.Empty or Unread.Defined:
                    break;
                default:
                    found.Add(new UnreadField(path, at.Owner, at.Field, rule));
                    break;
            }
        }
        // Entries left out last, so the places the paths name held while they were followed.
        foreach (var list in found.Select(f => f.Field.GetValue(f.Owner)).OfType<IList>().Distinct())
        {
            // An array keeps its length: its reader leaves out the empty places.
            if (list.IsFixedSize) continue;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] is null) list.RemoveAt(i);
        }
        return found;
    }

    // The field a path names and the object holding it; an entry lost, or one whose key is lost, is marked null and
    // answered as its list's field.
    static (object Owner, FieldInfo Field)? FieldAt(object record, string path)
    {
        object? at = record;
        (object Owner, FieldInfo Field)? named = null;
        (IList List, int Index, object Owner, FieldInfo Field)? entryOf = null;
        foreach (var step in Steps(path))
        {
            if (at is null) return null;
            if (step is string name)
            {
                var field = at.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null) return null;
                named = (at, field);
                at = field.GetValue(at);
                continue;
            }
            if (at is not IList list || named is null || (int)step >= list.Count) return null;
            entryOf = (list, (int)step, named.Value.Owner, named.Value.Field);
            at = list[(int)step];
            named = null;
        }
        if (entryOf is { } entry && (named is null || RuleOf(named.Value.Field).Value == Unread.Key))
        {
            entry.List[entry.Index] = null;
            return (entry.Owner, entry.Field);
        }
        return named;
    }

    /// <summary>Whose save it is when its own id did not read: the signed-in account's, else the device's.</summary>
    public static string UserOf(GameData record, IEnumerable<string> faults, string account)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(faults);
        return faults.Contains("$." + nameof(GameData.userID)) ? account ?? "" : record.userID;
    }

    static bool Under(string path, string at) =>
        path == at || (path.StartsWith(at, StringComparison.Ordinal) && path[at.Length] is '.' or '[');

    /// <summary>What the value at this path was given, in words for the log.</summary>
    public string Says(string path) => said.GetValueOrDefault(path, "it takes its empty value");

    /// <summary>What a lost list stands for, once the configuration has brought back its entries.</summary>
    /// <param name="boosters">The booster catalogue, whose lessons a level won past their unlock proves met.</param>
    public void AfterMerge(GameData record, RestaurantData[]? restaurants = null, Func<LevelData[]>? levels = null, IEnumerable<ItemData>? boosters = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Of the completion flags that did not read in a save without notes, each restaurant whose every level is cleared had its reward paid.
        foreach (var chapter in record.levelStates.GroupBy(l => l.chapterId))
        {
            if (chapter.Key < 1 || !(restaurantFlagsLost || restaurantsLost.Contains(chapter.Key))) continue;
            if (chapter.All(l => l.level >= 1)) record.SetRestaurantRewarded(chapter.Key);
        }
        // A booster entry lost is brought back by the configuration: its free pack as its note says, or taken.
        if (boostersKept is not null)
        {
            foreach (var item in record.itemStates)
                if (!boostersKept.Contains(item.id))
                    item.hasClaimFree = !notesHeld || record.OnceRewardNoted(OnceReward.FreeSample(item.id)) is not null;
        }
        // What now reads taken is noted, so it stays taken should its flag not read again.
        if (restaurantFlagsLost || restaurantsLost.Count > 0 || boostersKept is not null) record.NoteFlaggedRewards();
        if (paidLost) RaiseToPaid(record, restaurants);
        if (lessonsLost)
        {
            NoteGiftedLessons(record);
            LessonsPassed.Note(record, restaurants, boosters);
        }
        if (notesLost && restaurants is not null && levels is not null) OpenFullBoxes(record, restaurants, levels());
    }

    // Each level is at least the highest its payment notes hold, and never below the one the configuration starts it at.
    static void RaiseToPaid(GameData record, RestaurantData[]? restaurants)
    {
        var machines = (restaurants ?? []).SelectMany(r => r?.machines ?? []).OfType<MachineData>().ToList();
        var ingredients = (restaurants ?? []).SelectMany(r => r?.ingredients ?? []).OfType<IngredientData>().ToList();
        foreach (var state in record.machineStates)
        {
            int start = machines.Find(m => m.id == state.id)?.level ?? 1;
            state.level = Math.Max(Math.Max(state.level, start), HighestPaid(record, UpgradePayment.Machine(state.id, 0)));
        }
        foreach (var state in record.ingredientStates)
        {
            int start = ingredients.Find(i => i.id == state.id)?.level ?? 0;
            state.level = Math.Max(Math.Max(state.level, start), HighestPaid(record, UpgradePayment.Ingredient(state.id, 0)));
        }
        record.IceCreamLevel = Math.Max(record.IceCreamLevel, HighestPaid(record, UpgradePayment.IceCream(0)));
    }

    // The highest level noted under a payment id made for level 0 ("machine_101_0"): its level cut off.
    static int HighestPaid(GameData record, string idOfLevel0)
    {
        var prefix = idOfLevel0[..^1];
        int highest = 0;
        foreach (var paid in record.upgradePayments)
        {
            if (paid.id.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(paid.id.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                highest = Math.Max(highest, level);
        }
        return highest;
    }

    // A lesson that gives a level is done where the save notes a level of its appliance given for nothing.
    static void NoteGiftedLessons(GameData record)
    {
        foreach (var (lesson, machine) in GiftLessons)
        {
            var prefix = UpgradePayment.Machine(machine, 0)[..^1];
            bool given = record.upgradePayments.Any(p => p.id.StartsWith(prefix, StringComparison.Ordinal) && p.Worth() == 0);
            if (given && !record.completedTutorials.Contains(lesson)) record.completedTutorials.Add(lesson);
        }
    }

    // With the notes lost, a full box at a restaurant's current gate may have been opened: it reads opened, so it pays nothing twice.
    static void OpenFullBoxes(GameData record, RestaurantData[] restaurants, LevelData[] levels)
    {
        foreach (var restaurant in restaurants)
        {
            var gates = restaurant?.levelProgressLock ?? [];
            if (restaurant is null || gates.Length < 2) continue;
            int chapter = restaurant.id;
            int StagesOf(int level) => record.levelStates.FirstOrDefault(l => l.chapterId == chapter && l.id == level)?.level ?? 0;
            int highest = LevelProgress.Highest(gates[^1], StagesOf);
            int gate = gates.FirstOrDefault(g => g >= highest, gates[^1]);
            // The last gate's box is the completion reward, read by its flag.
            if (gate >= gates[^1]) continue;
            int keys = 0;
            for (int level = 1; level <= gate; level++)
            {
                int key = Array.Find(levels, l => l.chapter == chapter && l.id == level)?.key ?? 1;
                if (StagesOf(level) >= key) keys++;
            }
            if (keys == gate && record.OnceRewardNoted(OnceReward.KeyBox(chapter, gate)) is null)
                record.NoteOnceReward(new OnceReward { id = OnceReward.KeyBox(chapter, gate) });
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
                if (entry is not int) return null;
                switch (RuleOf(field).Value)
                {
                    case Unread.Noted when notesHeld:
                        list[index] = 0;
                        return "it reads as its note says";
                    case Unread.Noted:
                        // A completion flag: taken only where the restaurant's every level is cleared.
                        list[index] = 0;
                        restaurantsLost.Add(index + 1);
                        return "it reads as taken where the restaurant's every level is cleared";
                    case Unread.Gifted:
                        lessonsLost = true;
                        return "each lesson whose gift the save notes reads done";
                    default:
                        return null;
                }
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
            // The notes decide: the flag reads clear here, and reading the record sets it where its note is held.
            case Unread.Noted when notesHeld && field.FieldType == typeof(bool):
                field.SetValue(owner, false);
                return "it reads as its note says";
            case Unread.Noted when notesHeld && field.FieldType == typeof(int):
                field.SetValue(owner, 0);
                return "it reads as its note says";
            case Unread.Noted when field.FieldType == typeof(bool):
                field.SetValue(owner, true);
                return "it reads as taken";
            case Unread.Noted when field.FieldType == typeof(int):
                field.SetValue(owner, 1);
                return "it reads as taken";
            case Unread.Noted or Unread.Paid or Unread.Gifted when typeof(IList).IsAssignableFrom(field.FieldType):
                return Lost(record, field);
            case Unread.Paid:
                paidLost = true;
                return "it reads as at least the level its payment notes hold";
            case Unread.Account when field.FieldType == typeof(string):
                field.SetValue(owner, account);
                return account.Length > 0 ? "it reads as this player's id" : null;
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
        switch (RuleOf(list).Value)
        {
            case Unread.Paid:
                paidLost = true;
                return "each level reads as at least the one its payment notes hold";
            case Unread.Gifted:
                lessonsLost = true;
                return "each lesson whose gift the save notes reads done";
            case Unread.Noted:
                break;
            default:
                return null;
        }
        if (list.Name == nameof(GameData.restaurantRewardRecords))
        {
            if (notesHeld) return "each restaurant's reward reads as its note says";
            restaurantFlagsLost = true;
            return "the reward of each restaurant cleared reads as taken";
        }
        if (list.Name != nameof(GameData.itemStates)) return null;
        boostersKept ??= [.. record.itemStates.Where(s => s is not null).Select(s => s.id)];
        return notesHeld ? "the free sample of each booster it brings back reads as its note says"
            : "the free sample of each booster it brings back reads as taken";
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
