using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>A sprite drawn in the world: sprite, tint, size; drawn while enabled on an active object.</summary>
public sealed class SpriteRenderer : Behaviour, IVisual
{
    private Vector2? size;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Drawn size in world units: set explicitly, else the sprite's natural size.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.One;
        set => size = value;
    }

    public string Label => Sprite?.Name ?? Name;

    public bool IsVisible => IsActiveAndEnabled;
}
