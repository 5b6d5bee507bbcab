/*
 * Turns a sprite label into the pictures or neutral shape to draw, using rules and id tables
 * loaded from embedded JSON. Load reads the table and the restaurant configurations, and the
 * constructor derives from the latter which toppings go with which base. Resolve is the way in: it
 * answers from a cache or runs Find, which takes the first matching rule and, for a family rule,
 * goes through FromFamily and perhaps Dish. The tables are only read after construction, so the
 * lock covers just the cache.
 */
using System.Globalization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// Which picture stands for each sprite the game shows, read from the built-in "Page/pictures" table.
/// A sprite resolves by the first rule whose pattern matches it (an exact name, or a pattern with one '*');
/// families name their pictures through the ingredient, machine, restaurant or customer the sprite's number
/// stands for, and a dish is its ingredients' pictures layered, base first.
/// </summary>
public sealed class PictureTable
{
    public const string ResourceName = "Page/pictures";

    private readonly Record record;
    /// <summary>
    /// Keyed by ingredient ids of 100 and up; the value is the ascending list of ids below 100 from
    /// the same restaurant. Dish and SumOf rely on that order.
    /// </summary>
    private readonly Dictionary<int, int[]> toppingsByBase = new();
    /// <summary>
    /// Holds null results too, so a label that no rule covers is searched for only once.
    /// </summary>
    private readonly Dictionary<string, PictureChoice?> resolved = new(StringComparer.Ordinal);
    private readonly object gate = new();

    private PictureTable(Record record, IEnumerable<RestaurantData> restaurants)
    {
        this.record = record;
        // Ids below 100 count as toppings and the rest as bases. When two restaurants share a base
        // id, the later one's toppings replace the earlier one's.
        foreach (var restaurant in restaurants)
        {
            var ids = restaurant.ingredients.Select(i => i.id).ToArray();
            var toppings = ids.Where(id => id < 100).OrderBy(id => id).ToArray();
            foreach (var id in ids.Where(id => id >= 100))
                toppingsByBase[id] = toppings;
        }
    }

    /// <summary>The table built into the game, with the ingredients of every built-in restaurant.</summary>
    public static PictureTable BuiltIn { get; } = Load();

    public static PictureTable Load()
    {
        var assembly = typeof(PictureTable).Assembly;
        // The ordinal sort fixes which restaurant comes last, and so whose toppings win for a
        // shared base id, whatever order the assembly lists its resources in.
        var restaurants = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("RestaurantsData/res_config_", StringComparison.Ordinal)
                || n.StartsWith("Events/RestaurantsData/res_config_", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n => JsonRecords.FromJson<RestaurantData>(Read(n)))
            .ToArray();
        return new PictureTable(JsonRecords.FromJson<Record>(Read(ResourceName)), restaurants);
    }

    /// <summary>Every picture file the table can name.</summary>
    public IReadOnlyCollection<string> AllPictures()
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        all.UnionWith(record.ingredients.Values);
        all.UnionWith(record.machines.Values);
        all.UnionWith(record.restaurants.Values);
        all.UnionWith(record.faces);
        all.UnionWith(record.moods.Values);
        all.Add(record.otherRestaurant);
        foreach (var rule in record.rules)
            all.UnionWith(rule.pictures);
        return all;
    }

    /// <summary>What the page draws for a sprite name (a skeleton's "name: animation" too); null when no rule covers it.</summary>
    public PictureChoice? Resolve(string label)
    {
        lock (gate)
        {
            if (!resolved.TryGetValue(label, out var choice))
            {
                choice = Find(label);
                resolved[label] = choice;
            }

            return choice;
        }
    }

    /// <summary>
    /// Splits "name: state" at the first ": " and matches rules against the name alone; the state
    /// only reaches FromFamily.
    /// </summary>
    private PictureChoice? Find(string label)
    {
        var state = "";
        var colon = label.IndexOf(": ", StringComparison.Ordinal);
        var name = label;
        if (colon >= 0)
        {
            state = label[(colon + 2)..];
            name = label[..colon];
        }

        foreach (var rule in record.rules)
        {
            if (!Matches(rule.match, name))
                continue;
            if (rule.from.Length == 0)
                return new PictureChoice(rule.pictures, rule.shape, rule.alpha);
            // The first matching rule is final: when its family finds no picture the answer is
            // null, and later rules are not tried. Rule order in the table therefore matters, with
            // narrow patterns ahead of broad ones.
            var pictures = FromFamily(rule.from, name, state);
            return pictures is null ? null : new PictureChoice(pictures, "", rule.alpha);
        }

        return null;
    }

    private string[]? FromFamily(string family, string name, string state)
    {
        // Only the first run of digits counts, so a family sprite without a digit has no picture.
        var number = FirstNumber(name);
        if (number is null)
            return null;
        var id = number.Value;
        switch (family)
        {
            case "ingredient":
                return Lookup(record.ingredients, id) is { } i ? [i] : null;
            case "machine":
                return Lookup(record.machines, id) is { } m ? [m] : null;
            case "part":
                return (Lookup(record.ingredients, id) ?? Lookup(record.machines, id)) is { } p ? [p] : null;
            case "restaurant":
                // An unlisted restaurant gets the shared fallback picture, so this family does not
                // answer null once a number is found.
                return [Lookup(record.restaurants, id) ?? record.otherRestaurant];
            case "customer":
                // Ids wrap round the list of faces: with 5 faces, customer 12 gets index 2. The
                // list must hold at least one face. An unknown or empty state with no mood entry
                // leaves the face alone.
                var face = record.faces[id % record.faces.Length];
                return record.moods.TryGetValue(state, out var mood) ? [face, mood] : [face];
            case "dish":
                return Dish(id);
            default:
                return null;
        }
    }

    // Base ingredient first, then the toppings whose ids add up to the rest.
    private string[]? Dish(int foodId)
    {
        // An id that is itself a base with a picture is drawn whole, before any attempt to split
        // it into a smaller base plus toppings.
        if (Lookup(record.ingredients, foodId) is { } whole && toppingsByBase.ContainsKey(foodId))
            return [whole];
        // Highest base first, and the rest must be 1 to 99. With base 200 and toppings 1, 2 and 4,
        // food 206 leaves 6, which SumOf makes from 2 and 4, giving the layers 200, 2, 4.
        foreach (var (baseId, toppings) in toppingsByBase.OrderByDescending(p => p.Key))
        {
            var rest = foodId - baseId;
            if (rest <= 0 || rest >= 100 || Lookup(record.ingredients, baseId) is not { } basePicture)
                continue;
            var chosen = new List<int>();
            if (!SumOf(toppings, 0, rest, chosen))
                continue;
            var layers = new List<string> { basePicture };
            // A topping without a picture is left out and the dish is still drawn.
            foreach (var t in chosen)
                if (Lookup(record.ingredients, t) is { } picture)
                    layers.Add(picture);
            return [.. layers];
        }

        // No base fitted, so the id may still be a plain ingredient, such as a topping served by
        // itself.
        return Lookup(record.ingredients, foodId) is { } alone ? [alone] : null;
    }

    /// <summary>
    /// Depth-first search for toppings adding up to rest, each array entry used at most once. On
    /// success chosen holds them in ascending order; on failure it is left as it was passed in.
    /// </summary>
    private static bool SumOf(int[] toppings, int from, int rest, List<int> chosen)
    {
        if (rest == 0)
            return true;
        for (var i = from; i < toppings.Length; i++)
        {
            // The array is ascending, so once one topping is too big the later ones are as well.
            if (toppings[i] > rest)
                break;
            chosen.Add(toppings[i]);
            if (SumOf(toppings, i + 1, rest - toppings[i], chosen))
                return true;
            // Backtracks. For 6 from 1, 2 and 4, starting with 1 leads nowhere, so 1 is taken off
            // again and 2 with 4 is found.
            chosen.RemoveAt(chosen.Count - 1);
        }

        return false;
    }

    private static string? Lookup(Dictionary<string, string> table, int id) =>
        table.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var picture) ? picture : null;

    /// <summary>
    /// "a_12_3" gives 12. A minus sign is not a digit, so the result is never negative; a run too
    /// long for an int throws.
    /// </summary>
    private static int? FirstNumber(string name)
    {
        var start = -1;
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsAsciiDigit(name[i]))
            {
                if (start < 0)
                    start = i;
            }
            else if (start >= 0)
            {
                return int.Parse(name.AsSpan(start, i - start), CultureInfo.InvariantCulture);
            }
        }

        return start < 0 ? null : int.Parse(name.AsSpan(start), CultureInfo.InvariantCulture);
    }

    internal static bool Matches(string pattern, string name)
    {
        var star = pattern.IndexOf('*');
        if (star < 0)
            return pattern == name;
        var head = pattern.AsSpan(0, star);
        var tail = pattern.AsSpan(star + 1);
        // The length test keeps head and tail from sharing characters: "ab*ba" must not match
        // "aba". The star may stand for nothing, and a second star is taken literally.
        return name.Length >= head.Length + tail.Length
            && name.AsSpan().StartsWith(head, StringComparison.Ordinal)
            && name.AsSpan().EndsWith(tail, StringComparison.Ordinal);
    }

    private static string Read(string resource)
    {
        using var stream = typeof(PictureTable).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException("Missing built-in resource " + resource);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public sealed class Record
    {
        /// <summary>
        /// The id tables use the id's invariant decimal text as key, which is how Lookup asks for
        /// them.
        /// </summary>
        public Dictionary<string, string> ingredients { get; set; } = new();
        public Dictionary<string, string> machines { get; set; } = new();
        public Dictionary<string, string> restaurants { get; set; } = new();
        public string otherRestaurant { get; set; } = "";
        public string[] faces { get; set; } = [];
        /// <summary>
        /// Keyed by the text after ": " in a label, matched exactly.
        /// </summary>
        public Dictionary<string, string> moods { get; set; } = new();
        public Rule[] rules { get; set; } = [];
    }

    public sealed class Rule
    {
        public string match { get; set; } = "";
        /// <summary>
        /// When set, the pictures come from this family and the rule's own pictures and shape are
        /// ignored; only alpha still applies.
        /// </summary>
        [MayBeLeftOut]
        public string from { get; set; } = "";
        [MayBeLeftOut]
        public string[] pictures { get; set; } = [];
        [MayBeLeftOut]
        public string shape { get; set; } = "";
        [MayBeLeftOut]
        public float alpha { get; set; } = 1;
    }
}

/// <summary>Pictures layered bottom first, or a neutral shape the page draws ("panel", "button", "dim", "ring"...).</summary>
public sealed record PictureChoice(string[] Pictures, string Shape, float Alpha);
