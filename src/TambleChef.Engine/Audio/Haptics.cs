using System.Runtime.CompilerServices;

namespace TambleChef.Engine.Audio;

/// <summary>Vibration of the current world's device: nothing shakes, the world counts the requests.</summary>
public static class Haptics
{
    // Keyed weakly by world, so each world has its own count and a dropped world takes its count with it.
    private static readonly ConditionalWeakTable<World, HapticsCounter> counters = new();

    /// <summary>Vibrates with the platform default.</summary>
    public static void Vibrate() => For(World.Current).Vibrate();

    /// <summary>Vibrations asked of the current world.</summary>
    public static int Count => For(World.Current).Count;

    /// <summary>The counter of one world.</summary>
    public static HapticsCounter For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return counters.GetValue(world, static _ => new HapticsCounter());
    }
}
