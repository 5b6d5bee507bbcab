namespace TambleChef.Engine.Animation;

/// <summary>Skeletal animation clocks of one world; advanced once a frame by the world.</summary>
public sealed class AnimationSystem
{
    /// <summary>Advances every registered animation state by the frame's game delta.</summary>
    public void Advance(float gameDelta)
    {
    }
}
