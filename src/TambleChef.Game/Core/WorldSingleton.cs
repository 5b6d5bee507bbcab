using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>
/// The one registered instance of a service per world, so that two worlds in one process (tests
/// running in parallel) never see each other's services.
/// </summary>
public static class WorldSingleton<T> where T : class
{
    static readonly WorldLocal<T> slot = new();

    /// <summary>The instance registered in the current world, or null (also when no world is current).</summary>
    public static T? Get()
    {
        var world = World.CurrentOrNull;
        return world is not null ? slot.Get(world) : null;
    }

    public static void Set(T? value) => slot.Set(World.Current, value);

    /// <summary>Clears the registration if it still names <paramref name="value"/>.</summary>
    public static void Clear(T value)
    {
        var world = World.CurrentOrNull;
        if (world is not null && ReferenceEquals(slot.Get(world), value))
            slot.Set(world, null);
    }
}
