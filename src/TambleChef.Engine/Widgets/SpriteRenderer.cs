using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>A sprite drawn in the world: sprite, tint, size; drawn while enabled on an active object.</summary>
public sealed class SpriteRenderer : Behaviour, IVisual
{
    private Vector2? size;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetShownObject(ref sprite, value);
    }

    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => SetShown(ref color, value);
    }

    private float fillAmount = 1f;

    /// <summary>Shown part of the sprite, 0..1, for a renderer that draws it as a bar; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetShown(ref fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    private int sortingOrder;

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => SetShown(ref sortingOrder, value);
    }

    public bool FlipX { get; set; }

    /// <summary>Drawn size in world units: set explicitly, else the sprite's natural size.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.One;
        set => SetShown(ref size, value);
    }

    public string Label => Sprite?.Name ?? Name;

    public bool IsVisible => IsActiveAndEnabled;
}
