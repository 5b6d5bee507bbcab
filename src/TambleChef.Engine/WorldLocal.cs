namespace TambleChef.Engine;

/// <summary>
/// A value kept per world under one static key, alive as long as its world. A read is an index into the world's own
/// slots: the per-world services are looked up many times a frame, where a weak table keyed by world would hash and
/// search on every look-up.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int id = World.NewSlotId();

    /// <summary>The value kept in <paramref name="world"/>, or null.</summary>
    public T? Get(World world) => world.GetSlot(id) as T;

    /// <summary>The value kept in <paramref name="world"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrCreate(World world, Func<T> create)
    {
        if (world.GetSlot(id) is T value)
        {
            return value;
        }

        value = create();
        world.SetSlot(id, value);
        return value;
    }

    public void Set(World world, T? value) => world.SetSlot(id, value);
}
