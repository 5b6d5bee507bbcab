namespace TambleChef.Engine.Animation;

/// <summary>A skeleton drawn in the world.</summary>
public sealed class SkeletonAnimation : SkeletonComponent
{
}
