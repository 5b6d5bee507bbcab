using System.Globalization;
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.LevelGen;

/// <summary>
/// Writes a restaurant's levels after its hand-written ones from its curve: limits, objectives, patience and
/// waves move from the first generated level to the last, and the objective is set so that the stage's slack
/// follows the curve's margin. The dishes and their weights are the pattern level's, so every wave digit has
/// a dish unlocked by then.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The file name of a level record under "LevelsData".</summary>
    public static string FileName(int chapter, int id) => $"level_{chapter}_{id}.json";

    /// <summary>Every generated level of the curve as (id, file text).</summary>
    public static List<(int Id, string Text)> Generate(LevelCurve curve, LevelData pattern)
    {
        Check(curve, pattern);
        var result = new List<(int, string)>();
        var first = curve.pattern + 1;
        for (var id = first; id <= curve.levels; id++)
        {
            var x = curve.levels == first ? 1f : (float)(id - first) / (curve.levels - first);
            x = MathF.Pow(x, curve.ease);
            result.Add((id, Write(Level(curve, pattern, id, x))));
        }

        return result;
    }

    private static void Check(LevelCurve curve, LevelData pattern)
    {
        if (curve.stages.Length != 3)
        {
            throw new InvalidDataException($"Restaurant {curve.chapter}: a curve needs three stages.");
        }

        if (pattern.chapter != curve.chapter || pattern.id != curve.pattern || curve.levels <= curve.pattern)
        {
            throw new InvalidDataException($"Restaurant {curve.chapter}: the pattern must be its level {curve.pattern} and come before level {curve.levels}.");
        }
    }

    /// <summary>The upgrade steps level <paramref name="id"/> counts on: the curve's even rise, else the pattern's.</summary>
    private static int Steps(LevelCurve curve, LevelData pattern, int id)
    {
        if (curve.upgradeSteps.Length != 2)
        {
            return pattern.upgradeSteps;
        }

        var first = curve.pattern + 1;
        var t = curve.levels == first ? 1f : (float)(id - first) / (curve.levels - first);
        return (int)MathF.Floor(curve.upgradeSteps[0] + (curve.upgradeSteps[1] - curve.upgradeSteps[0]) * t + 1e-4f);
    }

    private static LevelData Level(LevelCurve curve, LevelData pattern, int id, float x)
    {
        var n = id - curve.pattern - 1;
        var level = new LevelData
        {
            chapter = curve.chapter,
            id = id,
            key = curve.key[n % curve.key.Length],
            upgradeSteps = Steps(curve, pattern, id),
            objectiveType = new int[3],
            objective = new int[3],
            limitType = new int[3],
            limit = new int[3],
            conditionType = new int[3],
            experiences = new int[3],
            waves = new string[3],
            foodSpawnPercents = new string[3],
            customerSpeed = new float[3],
            customerIntervals = new int[3],
            customerWaitTime = new int[3],
        };

        for (var s = 0; s < 3; s++)
        {
            var c = curve.stages[s];
            var limit = Round(At(c.limit, x));
            var interval = Round(At(c.customerInterval, x));
            var customers = Round(At(c.customers, x));
            if (c.limitType == 2)
            {
                // The add-customers continue asks for three more than the limit.
                customers = Math.Max(customers, limit + 3);
            }
            else if (limit < customers * interval)
            {
                throw new InvalidDataException($"Level {curve.chapter}-{id} stage {s + 1}: {customers} customers every {interval} s do not arrive within {limit} s.");
            }

            var random = new Draw((uint)(curve.seed * 7919 + id * 31 + s + 1));
            var wave = Wave(Digits(pattern.waves[Math.Min(s, pattern.waves.Length - 1)]), customers, At(c.twoDishes, x), random);

            // The dishes the stage's customers order: the whole wave, or the customers a customer stage allows.
            var dishes = wave.Split('_').Take(c.limitType == 2 ? limit : customers).Sum(p => p.Length);
            level.objectiveType[s] = c.objectiveType;
            level.limitType[s] = c.limitType;
            level.limit[s] = limit;
            level.objective[s] = Math.Max(1, Round(At(c.rate, x) * dishes * (1f - At(c.margin, x))));
            level.conditionType[s] = c.conditionType[n % c.conditionType.Length];
            level.experiences[s] = Round(At(c.experience, x));
            level.waves[s] = wave;
            level.foodSpawnPercents[s] = pattern.foodSpawnPercents.Length == 0 ? "" : pattern.foodSpawnPercents[Math.Min(s, pattern.foodSpawnPercents.Length - 1)];
            level.customerSpeed[s] = MathF.Round(At(c.customerSpeed, x), 2);
            level.customerIntervals[s] = interval;
            level.customerWaitTime[s] = Round(At(c.customerWaitTime, x));
        }

        return level;
    }

    /// <summary>The dish sizes a wave orders, as often as it orders them.</summary>
    private static List<char> Digits(string wave) => wave.Where(char.IsAsciiDigit).ToList();

    /// <summary>Customers joined by "_": one or two dish sizes each, drawn as often as the pattern orders them.</summary>
    private static string Wave(List<char> sizes, int customers, float twoDishes, Draw random)
    {
        if (sizes.Count == 0)
        {
            throw new InvalidDataException("The pattern level's wave orders nothing.");
        }

        var pieces = new List<string>(customers);
        for (var i = 0; i < customers; i++)
        {
            var piece = sizes[random.Below(sizes.Count)].ToString();
            if (random.Unit() < twoDishes)
            {
                piece += sizes[random.Below(sizes.Count)];
            }

            pieces.Add(piece);
        }

        return string.Join("_", pieces);
    }

    /// <summary>
    /// A curve value at x (0 at the first generated level, 1 at the last): one entry holds all along, two move from the
    /// first to the last, more pass through each in turn at even steps (a rate that dips where the upgrades lag).
    /// </summary>
    private static float At(float[] points, float x)
    {
        if (points.Length == 0)
        {
            throw new InvalidDataException("A curve value is missing.");
        }

        if (points.Length == 1)
        {
            return points[0];
        }

        var at = Math.Clamp(x, 0f, 1f) * (points.Length - 1);
        var i = Math.Min((int)at, points.Length - 2);
        return points[i] + (points[i + 1] - points[i]) * (at - i);
    }

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>The record in the layout of the hand-written files: one field a line, arrays on one line.</summary>
    public static string Write(LevelData l)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        Field(text, "chapter", l.chapter.ToString(CultureInfo.InvariantCulture));
        Field(text, "id", l.id.ToString(CultureInfo.InvariantCulture));
        Field(text, "key", l.key.ToString(CultureInfo.InvariantCulture));
        Field(text, "upgradeSteps", l.upgradeSteps.ToString(CultureInfo.InvariantCulture));
        Field(text, "objectiveType", Ints(l.objectiveType));
        Field(text, "objective", Ints(l.objective));
        Field(text, "limitType", Ints(l.limitType));
        Field(text, "limit", Ints(l.limit));
        Field(text, "conditionType", Ints(l.conditionType));
        Field(text, "experiences", Ints(l.experiences));
        Field(text, "waves", Texts(l.waves));
        Field(text, "foodSpawnPercents", Texts(l.foodSpawnPercents));
        Field(text, "customerSpeed", "[" + string.Join(", ", l.customerSpeed.Select(f => f.ToString("0.0#", CultureInfo.InvariantCulture))) + "]");
        Field(text, "customerIntervals", Ints(l.customerIntervals));
        Field(text, "customerWaitTime", Ints(l.customerWaitTime), last: true);
        text.Append("}\n");
        return text.ToString();
    }

    private static void Field(StringBuilder text, string name, string value, bool last = false) =>
        text.Append("  \"").Append(name).Append("\": ").Append(value).Append(last ? "\n" : ",\n");

    private static string Ints(int[] values) => "[" + string.Join(", ", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";

    private static string Texts(string[] values) => "[" + string.Join(", ", values.Select(v => JsonRecords.ToJson(v))) + "]";

    /// <summary>A small fixed generator, so the same curve writes the same files on every runtime.</summary>
    private sealed class Draw(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        public int Below(int n) => (int)(Next() % (uint)n);

        public float Unit() => (Next() >> 8) / 16777216f;
    }
}
