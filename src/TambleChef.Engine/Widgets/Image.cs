using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>An interface picture: sprite, fill amount (bars and dials), colour with alpha, optional material.</summary>
public sealed class Image : Behaviour, IVisual
{
    private float fillAmount = 1f;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetShownObject(ref sprite, value);
    }

    /// <summary>Shown part of the picture, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetShown(ref fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => SetShown(ref color, value);
    }

    public Material? Material { get; set; }

    public string Label => Sprite?.Name ?? Name;

    /// <summary>The rect's size when the object has one, else the sprite's.</summary>
    public Vector2 Size => SizeWith(GetComponent<UiRect>());

    /// <summary>The size given the object's rect, for a caller that has found it already.</summary>
    internal Vector2 SizeWith(UiRect? rect) => rect?.Size ?? Sprite?.Size ?? Vector2.One;

    public bool IsVisible => IsActiveAndEnabled;
}
