using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.Animation;

/// <summary>A skeleton drawn in the interface (win and lose panels, menu characters); sized by its rect.</summary>
public sealed class SkeletonGraphic : SkeletonComponent
{
    /// <summary>Look applied to the whole graphic (for instance open or locked).</summary>
    public Material? Material { get; set; }

    public Color Color { get; set; } = Color.White;
}
