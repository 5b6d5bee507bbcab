using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>The small frame animations of a dish or an order icon.</summary>
public class FoodAnimatorController : Behaviour
{
    public const string FoodAppear = "FoodAppear";
    public const string Idle = "Idle";

    public FrameAnimator? anim;

    public void Play(string animationState) => anim?.Play(animationState);

    protected override void OnEnable() => anim = GetComponent<FrameAnimator>();

    // A dish or icon taken from a pool starts from its idle state.
    protected override void OnDisable() => anim?.Play(Idle);
}
