using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The live single instance of a level-scene type, kept per world so two worlds never see each other's.
/// An instance whose object was destroyed reads as absent.
/// </summary>
internal static class SceneInstance<T> where T : Component
{
    private sealed class Slot
    {
        public T? value;
    }

    private static readonly ConditionalWeakTable<World, Slot> Slots = new();

    public static T? Get()
    {
        var slot = Slots.GetOrCreateValue(World.Current);
        return slot.value is not null && slot.value.IsAlive ? slot.value : null;
    }

    /// <summary>Registers <paramref name="candidate"/> unless a live one exists; false means it must remove itself.</summary>
    public static bool TryRegister(T candidate)
    {
        var slot = Slots.GetOrCreateValue(candidate.World);
        if (slot.value is not null && slot.value.IsAlive && !ReferenceEquals(slot.value, candidate))
        {
            return false;
        }

        slot.value = candidate;
        return true;
    }
}
