namespace TambleChef.Engine.Tweening;

/// <summary>Which step callback a tween feeds.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
}
