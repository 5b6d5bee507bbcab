using System.Numerics;
using TambleChef.Engine.Widgets;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Animation;

/// <summary>A skeleton drawn in the interface (win and lose panels, menu characters); sized by its rect.</summary>
public sealed class SkeletonGraphic : SkeletonComponent
{
    /// <summary>Look applied to the whole graphic (for instance open or locked).</summary>
    public Material? Material { get; set; }

    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => SetShown(ref color, value);
    }

    /// <summary>The rect's size when the object has one, else the skeleton data's.</summary>
    public override Vector2 Size => GetComponent<UiRect>()?.Size ?? base.Size;
}
