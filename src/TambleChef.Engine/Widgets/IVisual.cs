using System.Numerics;

namespace TambleChef.Engine.Widgets;

/// <summary>What a renderer needs to draw an element without art: a label and a size, and whether it shows.</summary>
public interface IVisual
{
    /// <summary>Text drawn in place of art: a sprite name, a text's plain content, an asset or object name.</summary>
    string Label { get; }

    /// <summary>Drawn size before the transform's scale (interface units or world units).</summary>
    Vector2 Size { get; }

    /// <summary>True while the element is enabled on an object active in the hierarchy.</summary>
    bool IsVisible { get; }
}
