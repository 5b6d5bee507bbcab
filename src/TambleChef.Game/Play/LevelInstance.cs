using System.Numerics;
using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>
/// The one live object of a kind per world (a level's factories). Kept per world, so two worlds in one
/// process never see each other's.
/// </summary>
internal static class LevelInstance<T> where T : EngineObject
{
    private static readonly ConditionalWeakTable<World, T> live = new();

    public static T? Get()
    {
        var world = World.CurrentOrNull;
        if (world is null || !live.TryGetValue(world, out var found))
        {
            return null;
        }

        return EngineObject.Exists(found) ? found : null;
    }

    /// <summary>Registers <paramref name="candidate"/> unless another live one holds the place; true when it now does.</summary>
    public static bool TryRegister(T candidate)
    {
        var current = Get();
        if (current is not null && !ReferenceEquals(current, candidate))
        {
            return false;
        }

        live.AddOrUpdate(candidate.World, candidate);
        return true;
    }

    public static void Release(T candidate)
    {
        if (live.TryGetValue(candidate.World, out var found) && ReferenceEquals(found, candidate))
        {
            live.Remove(candidate.World);
        }
    }
}
