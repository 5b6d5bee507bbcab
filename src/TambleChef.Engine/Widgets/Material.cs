namespace TambleChef.Engine.Widgets;

/// <summary>A named look applied to an image or a skeleton graphic (for instance open or locked).</summary>
public sealed class Material
{
    public Material(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public override string ToString() => Name;
}
