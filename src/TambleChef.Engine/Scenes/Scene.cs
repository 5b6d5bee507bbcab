using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Scenes;

/// <summary>A loaded set of root objects, built in code by the builder registered under its name.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    internal readonly SceneKind kind;
    internal bool isLoaded;

    internal Scene(string name, SceneKind kind)
    {
        Name = name;
        this.kind = kind;
    }

    public string Name { get; }

    public bool IsLoaded => isLoaded;

    /// <summary>The set of objects kept across scene loads.</summary>
    public bool IsPersistent => kind == SceneKind.Persistent;

    internal bool IsInert => kind == SceneKind.Templates;

    public int RootCount => roots.Count;

    /// <summary>Root objects in order (a fresh list).</summary>
    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            var result = new List<GameObject>(roots.Count);
            for (var i = 0; i < roots.Count; i++)
            {
                result.Add(roots[i].gameObject);
            }

            return result;
        }
    }

    public override string ToString() => Name;
}

internal enum SceneKind
{
    Normal,
    Persistent,
    Templates,
}
