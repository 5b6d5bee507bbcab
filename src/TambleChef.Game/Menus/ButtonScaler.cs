using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;

namespace TambleChef.Game.Menus;

/// <summary>The press effect of a button: a quick squeeze and back to the scale it was made with.</summary>
public sealed class ButtonScaler : Behaviour
{
    public const float SqueezeSeconds = 0.03f;
    public const float ReleaseSeconds = 0.06f;

    public Vector3 originScale = Vector3.One;

    // The number only keeps keys apart; drawing it from the world's random stream would let a tap on a button
    // change what the level deals out next.
    readonly Random keyNumbers = new();

    protected override void Awake() => originScale = Transform.LocalScale;

    public void OnClick()
    {
        var from = Transform.LocalScale;
        string key = "BtnScale" + keyNumbers.Next(0, 100) + Time.GameTime;
        Tweens.Vector(key, from, from * 0.85f, SqueezeSeconds, Ease.OutQuint, s => Transform.LocalScale = s,
            () => Tweens.Vector(key, Transform.LocalScale, originScale, ReleaseSeconds, Ease.InQuint, s => Transform.LocalScale = s, owner: this),
            owner: this);
    }
}
