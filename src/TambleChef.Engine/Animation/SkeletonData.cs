namespace TambleChef.Engine.Animation;

/// <summary>
/// What a skeleton asset offers: its animations with their lengths in seconds, and its skins.
/// Scene builders fill it; it is shared by every skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    public SkeletonData(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>Asset name; also the label a renderer shows for skeletons without art.</summary>
    public string Name { get; }

    /// <summary>Animation name to its duration in seconds.</summary>
    public Dictionary<string, float> Animations { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Skins { get; } = new(StringComparer.Ordinal);

    /// <summary>Size a renderer gives the skeleton when it has no art (world units or interface units).</summary>
    public System.Numerics.Vector2 Size { get; init; } = System.Numerics.Vector2.One;

    public bool HasAnimation(string name) => name != null && Animations.ContainsKey(name);

    public bool HasSkin(string name) => name != null && Skins.Contains(name);

    /// <summary>Duration in seconds, or null for an unknown animation.</summary>
    public float? DurationOf(string name) => name != null && Animations.TryGetValue(name, out var d) ? d : null;

    /// <summary>Adds an animation (builder convenience); returns this data for chaining.</summary>
    public SkeletonData WithAnimation(string name, float duration)
    {
        Animations[name] = duration;
        return this;
    }

    /// <summary>Adds skins (builder convenience); returns this data for chaining.</summary>
    public SkeletonData WithSkins(params string[] names)
    {
        foreach (var n in names)
        {
            Skins.Add(n);
        }

        return this;
    }
}
