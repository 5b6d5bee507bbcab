using TambleChef.Engine;

namespace TambleChef.Game.Play;

/// <summary>The world's seeded random source in the shapes level play asks for.</summary>
internal static class PlayRandom
{
    /// <summary>A uniform integer in [0, n).</summary>
    public static int Below(int n) => Rng.Range(0, n);
}
