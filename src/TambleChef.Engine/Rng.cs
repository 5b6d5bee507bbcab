/*
 * Draws from the current world's one RandomSource, so a draw here shifts the results of later
 * draws elsewhere.
 */
namespace TambleChef.Engine;

/// <summary>The current world's random source.</summary>
public static class Rng
{
    public static int Range(int min, int maxExclusive) => World.Current.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => World.Current.Random.Range(min, max);

    public static float Value => World.Current.Random.Value;

    /// <summary>
    /// Restarts the sequence for everyone sharing that source.
    /// </summary>
    public static void Seed(int seed) => World.Current.Random.Reseed(seed);
}
