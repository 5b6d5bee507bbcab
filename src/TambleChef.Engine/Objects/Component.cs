namespace TambleChef.Engine.Objects;

/// <summary>A part attached to a game object. Added with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;

    /// <summary>What this kind of component is to the player's view, worked out the first time the view meets it (0 before that).</summary>
    internal byte viewRole;

    public GameObject GameObject => gameObject;

    /// <summary>Marks the object for the player's view: a setter of something the view shows calls it.</summary>
    private protected void ViewChanged() => gameObject?.ViewChanged();

    // Setters of what the view shows mark the object only when the value really changes: bit for bit for values (so a
    // sign of zero or a NaN counts), by their characters for texts, by reference for other objects.
    private protected void SetShown<T>(ref T field, T value) where T : unmanaged
    {
        if (SameBits.Of(field, value))
        {
            return;
        }

        field = value;
        ViewChanged();
    }

    private protected void SetShown<T>(ref T? field, T? value) where T : unmanaged
    {
        if (SameBits.Of(field, value))
        {
            return;
        }

        field = value;
        ViewChanged();
    }

    private protected void SetShownText(ref string field, string value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        ViewChanged();
    }

    private protected void SetShownObject<T>(ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }

        field = value;
        ViewChanged();
    }

    public Transform Transform => gameObject.transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set => gameObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on a fresh copy made by Instantiate, after its references were remapped and before its Awake.
    /// Components holding per-instance plain objects (states, buffers) replace the shared ones here.
    /// </summary>
    protected virtual void OnCloned()
    {
    }

    internal void InvokeCloned() => OnCloned();

    // Base state a memberwise copy must not inherit.
    internal virtual void ResetForCopy()
    {
        alive = true;
    }
}
