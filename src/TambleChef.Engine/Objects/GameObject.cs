using TambleChef.Engine.Scenes;

namespace TambleChef.Engine.Objects;

/// <summary>A named object in a scene: an active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal string name;
    internal bool activeSelf = true;
    internal Scene container;
    internal readonly List<Component> components = new(4);
    internal readonly Transform transform;
    // Hierarchy-order stamp, refreshed by the world when the tree changes.
    internal int order;
    // Active as the hooks last saw it (Awake/OnEnable delivered for that state).
    internal bool activated;
    internal bool copyRoot;

    // The view epoch (Hierarchy.ViewEpoch) in which what the player's view shows of this object last changed, and in
    // which anything under it last did: a view skips a part of the trees where neither is newer than its last look.
    internal long viewStamp;
    internal long viewStampBelow;

    /// <summary>Creates an object under <paramref name="parent"/>, or at the root of the scene new objects go to.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(parent?.world ?? World.Current, name, parent, null)
    {
    }

    internal GameObject(World world, string name, Transform? parent, Scene? container)
    {
        this.world = world;
        this.name = name ?? "";
        id = world.NextObjectId();
        if (parent is not null && !parent.alive)
        {
            throw new ArgumentException("Cannot create an object under a destroyed parent.", nameof(parent));
        }

        this.container = parent?.gameObject.container ?? container ?? world.Objects.NewRootContainer;
        transform = new Transform();
        transform.world = world;
        transform.gameObject = this;
        transform.id = world.NextObjectId();
        components.Add(transform);
        world.Objects.AddToTree(this, parent);
    }

    /// <summary>Whether this object is the root of a copy made by Instantiate (its children are not).</summary>
    public bool IsCopy => copyRoot;

    /// <summary>Creates a template root: an inert object that is never updated or found, only copied.</summary>
    public static GameObject CreateTemplate(string name) => World.Current.CreateTemplate(name);

    /// <summary>First active object with this name, in hierarchy order.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public override string Name
    {
        get => name;
        set
        {
            var v = value ?? "";
            if (name == v)
            {
                return;
            }

            name = v;
            ViewChanged();
        }
    }

    /// <summary>Something the view shows of this object changed: its place, activity, name or a part's look.</summary>
    internal void ViewChanged()
    {
        var epoch = world.Objects.ViewEpoch;
        if (viewStamp == epoch)
        {
            return; // the chain above was marked with it
        }

        viewStamp = epoch;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var above = t.gameObject;
            if (above.viewStampBelow == epoch)
            {
                break;
            }

            above.viewStampBelow = epoch;
        }
    }

    public Transform Transform => transform;

    /// <summary>Position in hierarchy order (persistent set first, then scenes in load order, depth-first); later draws on top.</summary>
    public int HierarchyOrder
    {
        get
        {
            world.Objects.EnsureOrder();
            return order;
        }
    }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => container.IsInert ? null : container;

    /// <summary>True for objects in the template space.</summary>
    public bool IsTemplate => container.IsInert;

    public bool ActiveSelf => activeSelf;

    /// <summary>Alive, live (not a template), and active along the whole parent chain.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!alive || container.IsInert)
            {
                return false;
            }

            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || !alive)
        {
            return;
        }

        activeSelf = value;
        ViewChanged();
        world.Objects.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        world.Objects.Attach(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        world.Objects.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Own component first, then children depth-first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(this, includeInactive, result);
        }

        return result;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> result) where T : class
    {
        go.GetComponents(result);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (includeInactive || child.activeSelf)
            {
                CollectInChildren(child, includeInactive, result);
            }
        }
    }

    /// <summary>Own component first, then up the parent chain.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
