using System.Globalization;

namespace TambleChef.Game.Play;

/// <summary>
/// The orders of one wave: which dishes each customer of the wave asks for, drawn from a pool sized so that
/// the configured dish shares hold over the wave.
/// </summary>
public sealed class OrderFactory
{
    // Tutorial levels that place two customers by hand instead of one.
    private static readonly (int Chapter, int Id)[] TwoHandPlacedLevels = { (4, 1), (9, 1), (5, 15), (7, 1) };

    /// <summary>One entry per customer of the wave, in arrival order: the dish ids that customer orders.</summary>
    public int[][] orders;

    /// <summary>The pool: one entry per dish to hand out, grouped by size 1 to 4.</summary>
    public List<int> dishs = new();

    /// <summary>Whether each pool entry has been handed out.</summary>
    public bool[] dishsState = Array.Empty<bool>();

    private readonly Func<int, int[]> productsByType;
    private readonly Func<int, int> randomBelow;

    /// <summary>Builds the orders from the stage's wave and dish-share texts, drawing from the scene's order icons.</summary>
    public OrderFactory(string wave, string spawnPercent, bool isTut)
        : this(wave, spawnPercent, isTut, CurrentLevelKey(),
            size => ProductFactory.Instance?.GetProductByType(size) ?? Array.Empty<int>(), PlayRandom.Below)
    {
    }

    /// <summary>
    /// Builds the orders with explicit sources: <paramref name="productsByType"/> lists the unlocked dish ids of a
    /// size in template order, <paramref name="randomBelow"/> gives a uniform integer in [0, n).
    /// Throws <see cref="FormatException"/> on a text it cannot use; no orders are built then.
    /// </summary>
    internal OrderFactory(string wave, string spawnPercent, bool isTut, (int Chapter, int Id) level,
        Func<int, int[]> productsByType, Func<int, int> randomBelow)
    {
        this.productsByType = productsByType;
        this.randomBelow = randomBelow;

        if (string.IsNullOrEmpty(wave))
        {
            throw new FormatException("Wave text is empty");
        }

        var pieces = wave.Split('_');
        var kept = pieces.Length;
        if (isTut)
        {
            kept = Array.IndexOf(TwoHandPlacedLevels, level) >= 0 ? pieces.Length - 2 : pieces.Length - 1;
            kept = Math.Max(0, kept);
        }

        var sizes = new int[kept][];
        var count = new int[5];
        for (var i = 0; i < kept; i++)
        {
            sizes[i] = ParsePiece(pieces[i]);
            foreach (var d in sizes[i])
            {
                count[d]++;
            }
        }

        var shares = ParseShares(spawnPercent);

        for (var d = 1; d <= 4; d++)
        {
            var foods = productsByType(d);
            if (count[d] > 0 && foods.Length == 0)
            {
                throw new FormatException($"No unlocked dish of size {d} for wave {wave}");
            }

            AddSizeToPool(foods, shares, count[d]);
        }

        dishsState = new bool[dishs.Count];

        orders = new int[kept][];
        for (var i = 0; i < kept; i++)
        {
            var order = new int[sizes[i].Length];
            for (var j = 0; j < order.Length; j++)
            {
                order[j] = GetFoodIdByType(sizes[i][j]);
            }

            orders[i] = order;
        }
    }

    /// <summary>Draws one dish id of the given size from the pool and marks it handed out.</summary>
    public int GetFoodIdByType(int type)
    {
        var foods = productsByType(type);
        var candidates = new List<int>(foods.Length);
        foreach (var id in foods)
        {
            if (IsThisIdAvailable(id))
            {
                candidates.Add(id);
            }
        }

        if (candidates.Count == 0)
        {
            throw new FormatException($"No dish of size {type} left in the pool");
        }

        var picked = candidates[randomBelow(candidates.Count)];
        for (var i = 0; i < dishs.Count; i++)
        {
            if (dishs[i] == picked && !dishsState[i])
            {
                dishsState[i] = true;
                break;
            }
        }

        return picked;
    }

    /// <summary>True when the pool holds an entry of that dish that is not handed out yet.</summary>
    public bool IsThisIdAvailable(int foodId)
    {
        for (var i = 0; i < dishs.Count; i++)
        {
            if (dishs[i] == foodId && !dishsState[i])
            {
                return true;
            }
        }

        return false;
    }

    private void AddSizeToPool(int[] foods, Dictionary<int, int> named, int total)
    {
        if (foods.Length == 0)
        {
            return;
        }

        var share = new float[foods.Length];
        var open = new bool[foods.Length];
        var left = 100f;
        var openCount = 0;
        for (var i = 0; i < foods.Length; i++)
        {
            if (named.TryGetValue(foods[i], out var pct))
            {
                share[i] = pct / 100f;
                left -= pct;
            }
            else
            {
                open[i] = true;
                openCount++;
            }
        }

        for (var i = 0; i < foods.Length; i++)
        {
            if (open[i])
            {
                share[i] = left / (openCount * 100f);
            }
        }

        var given = 0;
        for (var i = 0; i < foods.Length; i++)
        {
            var c = i < foods.Length - 1 ? (int)(share[i] * total) : total - given;
            given += c;
            for (var k = 0; k < c; k++)
            {
                dishs.Add(foods[i]);
            }
        }
    }

    private static int[] ParsePiece(string piece)
    {
        if (piece.Length == 0)
        {
            throw new FormatException("Empty customer in wave text");
        }

        var sizes = new int[piece.Length];
        for (var i = 0; i < piece.Length; i++)
        {
            var d = piece[i] - '0';
            if (d < 1 || d > 4)
            {
                throw new FormatException($"Bad dish size '{piece[i]}' in wave text");
            }

            sizes[i] = d;
        }

        return sizes;
    }

    private static Dictionary<int, int> ParseShares(string? text)
    {
        var map = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(text))
        {
            return map;
        }

        foreach (var piece in text.Split('-'))
        {
            if (!piece.Contains('_'))
            {
                continue;
            }

            var parts = piece.Split('_');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct))
            {
                throw new FormatException($"Bad dish share '{piece}'");
            }

            if (!map.TryAdd(id, pct))
            {
                throw new FormatException($"Dish {id} named twice in dish shares");
            }
        }

        return map;
    }

    private static (int, int) CurrentLevelKey()
    {
        var level = LevelServices.CurrentLevel;
        return level is null ? (0, 0) : (level.chapter, level.id);
    }
}
