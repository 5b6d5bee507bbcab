namespace TambleChef.Engine.Tweening;

/// <summary>The easing curves a tween can follow (the standard Penner curves).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    OutCubic,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
}
