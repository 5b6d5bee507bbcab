using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// The registered single instance of each long-lived service, kept per world so two worlds in one
/// process never see each other's services. A destroyed instance reads as none.
/// </summary>
public static class WorldSingletons
{
    private static readonly ConditionalWeakTable<World, Dictionary<Type, object>> Table = new();

    /// <summary>The instance registered in the current world, or null (also when no world is current).</summary>
    public static T? Get<T>() where T : class
    {
        var world = World.CurrentOrNull;
        return world is null ? null : Get<T>(world);
    }

    public static T? Get<T>(World world) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Table.TryGetValue(world, out var map))
        {
            return null;
        }

        lock (map)
        {
            if (!map.TryGetValue(typeof(T), out var value))
            {
                return null;
            }

            if (value is EngineObject obj && !obj.IsAlive)
            {
                map.Remove(typeof(T));
                return null;
            }

            return (T)value;
        }
    }

    /// <summary>Registers the component in its own world unless a live one is registered already; true when it became the instance.</summary>
    public static bool TryRegister<T>(T instance) where T : Component
    {
        ArgumentNullException.ThrowIfNull(instance);
        var map = Table.GetValue(instance.World, static _ => new Dictionary<Type, object>());
        lock (map)
        {
            if (map.TryGetValue(typeof(T), out var existing) && existing is EngineObject obj && obj.IsAlive)
            {
                return ReferenceEquals(existing, instance);
            }

            map[typeof(T)] = instance;
            return true;
        }
    }

    /// <summary>Drops the registration if it is this instance.</summary>
    public static void Unregister<T>(T instance) where T : Component
    {
        if (instance?.World is null || !Table.TryGetValue(instance.World, out var map))
        {
            return;
        }

        lock (map)
        {
            if (map.TryGetValue(typeof(T), out var existing) && ReferenceEquals(existing, instance))
            {
                map.Remove(typeof(T));
            }
        }
    }
}
