using System.Numerics;

namespace TambleChef.Engine.Objects;

/// <summary>
/// Base of everything that lives in a world: game objects and their components.
/// The static helpers resolve through <see cref="World.Current"/> so game code reads like the familiar engine style.
/// </summary>
public abstract class EngineObject
{
    // Set when the object joins a world: at construction for game objects, on attach for components.
    internal World world = null!;
    internal bool alive = true;
    internal long id;

    private protected EngineObject()
    {
    }

    /// <summary>The world this object belongs to.</summary>
    public World World => world;

    public abstract string Name { get; set; }

    /// <summary>False from the moment the object (or its game object) is destroyed.</summary>
    public bool IsAlive => alive;

    /// <summary>Null-safe alive test, for references that may outlive their scene.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && obj.alive;

    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => original.world.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => original.world.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys now (hooks at the end of the frame) or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null)
        {
            return;
        }

        obj.world.Destroy(obj, delaySeconds);
    }

    /// <summary>Moves the object's root to the persistent set, which scene unloads never destroy.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => obj.world.DontDestroyOnLoad(obj);

    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();

    public static IReadOnlyList<T> FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>();

    internal EngineObject CloneRaw() => (EngineObject)MemberwiseClone();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
