using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>A mask that shows sprites only inside its shape; the game moves and scales its transform.</summary>
public sealed class SpriteMask : Behaviour, IVisual
{
    private Vector2? size;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetShownObject(ref sprite, value);
    }

    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.One;
        set => SetShown(ref size, value);
    }

    public string Label => Sprite?.Name ?? Name;

    public bool IsVisible => IsActiveAndEnabled;
}
