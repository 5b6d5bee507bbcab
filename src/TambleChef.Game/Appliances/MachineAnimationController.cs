/*
 * Drives one skeletal animation on track 0 for an appliance and records the name and game time of
 * the latest request. The play, pause and resume methods all reach the skeleton through a lazily
 * filled animation state, so a call made before start-up still works. Without a skeleton, a play
 * request updates only the records and nothing moves.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Appliances;

/// <summary>Plays an appliance's skeletal animations: food "idle", "lv1" cooking, "lv2" finished, "lv3" burned.</summary>
public class MachineAnimationController : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    protected AnimationState? animationState;
    public string currentAnim = "";
    public float animDuration;
    public float animTimeStamp;
    public float originTimeScale;

    protected override void Start() => animationState = skeletonAnimation?.AnimationState;

    public virtual void SetMachineSkin(string skinName) => skeletonAnimation?.Skeleton.SetSkin(skinName);

    public virtual void PlayAnimation(string anim, bool isLoop)
    {
        currentAnim = anim;
        var entry = State?.SetAnimation(0, anim, isLoop);
        animTimeStamp = Time.GameTime;
        if (entry is not null)
        {
            animDuration = entry.TrackTime;
        }
    }

    /// <summary>
    /// Freezes the whole animation state rather than one track entry, so an animation requested
    /// while paused stays frozen too until the state's time scale is raised.
    /// </summary>
    public virtual void Pause()
    {
        if (State is { } s)
        {
            s.TimeScale = 0f;
        }
    }

    public virtual void Resume()
    {
        if (State is { } s)
        {
            s.TimeScale = originTimeScale;
        }
    }

    /// <summary>
    /// The speed goes onto this track entry only and leaves the state's own time scale alone, so a
    /// later request starts without it. Unlike the other overload, this one leaves animDuration
    /// unchanged.
    /// </summary>
    public virtual void PlayAnimation(string anim, bool isLoop, float timeScale)
    {
        currentAnim = anim;
        var entry = State?.SetAnimation(0, anim, isLoop);
        animTimeStamp = Time.GameTime;
        if (entry is not null)
        {
            entry.TimeScale = timeScale;
        }
    }

    // Appliances may play before this wrapper's own start has run.
    private AnimationState? State => animationState ??= skeletonAnimation?.AnimationState;
}
