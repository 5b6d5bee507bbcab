using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;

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
