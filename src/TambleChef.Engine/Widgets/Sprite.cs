using System.Numerics;

namespace TambleChef.Engine.Widgets;

/// <summary>A picture asset: its name (what a renderer shows without art) and its natural size.</summary>
public sealed class Sprite
{
    public Sprite(string name)
        : this(name, Vector2.One)
    {
    }

    public Sprite(string name, Vector2 size)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Size = size;
    }

    public string Name { get; }

    /// <summary>Natural size: world units for sprite renderers, interface units for images.</summary>
    public Vector2 Size { get; }

    public override string ToString() => Name;
}
