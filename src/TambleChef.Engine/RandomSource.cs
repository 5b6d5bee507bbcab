namespace TambleChef.Engine;

/// <summary>The world's one seeded random generator; one shared source keeps the order of draws deterministic.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Real number in [min, max).</summary>
    public float Range(float min, float max)
    {
        var value = min + ((max - min) * random.NextSingle());
        return value >= max && max > min ? MathF.BitDecrement(max) : value;
    }

    /// <summary>Real number in [0, 1).</summary>
    public float Value => random.NextSingle();

    public double NextDouble() => random.NextDouble();

    public void NextBytes(Span<byte> buffer) => random.NextBytes(buffer);
}
