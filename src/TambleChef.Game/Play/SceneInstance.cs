using TambleChef.Engine;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The live single instance of a level-scene type, kept per world so two worlds never see each other's.
/// An instance whose object was destroyed reads as absent.
/// </summary>
internal static class SceneInstance<T> where T : Component
{
    private static readonly WorldLocal<T> Slot = new();

    public static T? Get()
    {
        var value = Slot.Get(World.Current);
        return value is not null && value.IsAlive ? value : null;
    }

    /// <summary>Registers <paramref name="candidate"/> unless a live one exists; false means it must remove itself.</summary>
    public static bool TryRegister(T candidate)
    {
        var value = Slot.Get(candidate.World);
        if (value is not null && value.IsAlive && !ReferenceEquals(value, candidate))
        {
            return false;
        }

        Slot.Set(candidate.World, candidate);
        return true;
    }
}
