using System.Runtime.CompilerServices;
using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>
/// The one registered instance of a service per world, so that two worlds in one process (tests
/// running in parallel) never see each other's services.
/// </summary>
public static class WorldSingleton<T> where T : class
{
    sealed class Slot
    {
        public T? value;
    }

    static readonly ConditionalWeakTable<World, Slot> slots = new();

    /// <summary>The instance registered in the current world, or null (also when no world is current).</summary>
    public static T? Get()
    {
        var world = World.CurrentOrNull;
        return world is not null && slots.TryGetValue(world, out var slot) ? slot.value : null;
    }

    public static void Set(T? value) => slots.GetOrCreateValue(World.Current).value = value;

    /// <summary>Clears the registration if it still names <paramref name="value"/>.</summary>
    public static void Clear(T value)
    {
        var world = World.CurrentOrNull;
        if (world is not null && slots.TryGetValue(world, out var slot) && ReferenceEquals(slot.value, value))
            slot.value = null;
    }
}
