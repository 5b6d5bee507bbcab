using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>An interface picture: sprite, fill amount (bars and dials), colour with alpha, optional material.</summary>
public sealed class Image : Behaviour, IVisual
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown part of the picture, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    public string Label => Sprite?.Name ?? Name;

    /// <summary>The rect's size when the object has one, else the sprite's.</summary>
    public Vector2 Size => GetComponent<UiRect>()?.Size ?? Sprite?.Size ?? Vector2.One;

    public bool IsVisible => IsActiveAndEnabled;
}
