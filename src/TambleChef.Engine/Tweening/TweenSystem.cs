namespace TambleChef.Engine.Tweening;

/// <summary>All running tweens of one world; advanced once a frame by the world.</summary>
public sealed class TweenSystem
{
    /// <summary>Advances every tween to the given clocks (seconds since the world started).</summary>
    public void Advance(double gameTime, double realTime)
    {
    }
}
