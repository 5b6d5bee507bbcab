/*
 * Sends an appliance's animation calls to a FrameAnimator, while its skin still goes to the
 * skeleton; either one may be absent, and its calls then do nothing.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Appliances;

/// <summary>The animation wrapper of appliances whose skeleton follows an animator's named states.</summary>
public class AnimatorAnimationController : MachineAnimationController
{
    public FrameAnimator? animator;
    public SkeletonComponent? skeletonSkin;

    protected override void Start()
    {
    }

    public override void SetMachineSkin(string skinName) => skeletonSkin?.Skeleton.SetSkin(skinName);

    public override void PlayAnimation(string anim, bool isLoop)
    {
        // Name and time are recorded even without an animator. The isLoop flag is not passed on,
        // so looping is up to the animator's state.
        currentAnim = anim;
        animator?.Play(anim);
        animTimeStamp = Time.GameTime;
    }

    public override void Pause()
    {
        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }

    public override void Resume()
    {
        if (animator is not null)
        {
            animator.Enabled = true;
        }
    }
}
