/*
 * Plays one animation at a time on track 0 of a skeleton and remembers its name and start time.
 * PlayAnimation starts an animation, and the skeleton's Start and Complete events keep isCompleted
 * up to date. UpdateWaitingAnimation, called each frame while the customer waits, uses that state
 * to change mood only between cycles. Bind connects the skeleton and its events before the first
 * use.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using AnimState = TambleChef.Engine.Animation.AnimationState;

namespace TambleChef.Game.Play;

/// <summary>Drives a customer's skeletal animation by its patience, and plays its sounds.</summary>
public class CustomerAnimationController : Behaviour
{
    public const string Idle_Hash = "idle";
    public const string Discomfort_Hash = "discomfort";
    public const string Frustrating_Hash = "frustrating";

    public SkeletonAnimation? skeletonAnimation;
    public AudioClip? appearSfx;
    public AudioClip? happySfx;
    public AudioClip? angrySfx;
    public AudioClip? sadSfx;

    public AnimState? animationState;
    public Skeleton? skeleton;
    public string currentAnim = "";
    public float animDuration;
    public float animTimeStamp;
    public bool isCompleted;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    // Bound as soon as the component exists, so a customer seated in its first frame can already play.
    private void Bind()
    {
        // Awake, Start and the methods that touch the skeleton all call this. The first call that
        // finds a skeleton attaches the handlers, and later ones return here, so no handler is
        // attached twice.
        if (animationState is not null || skeletonAnimation is null)
        {
            return;
        }

        animationState = skeletonAnimation.AnimationState;
        skeleton = skeletonAnimation.Skeleton;
        animationState.Start += OnAnimationStart;
        animationState.Complete += OnAnimationComplete;
    }

    public void PlayAnimation(string anim, bool isLoop)
    {
        Bind();
        // Kept even without a skeleton, so the name comparisons in UpdateWaitingAnimation still
        // work.
        currentAnim = anim;
        if (animationState is null)
        {
            return;
        }

        var entry = animationState.SetAnimation(0, anim, true);
        animTimeStamp = Time.GameTime;
        animDuration = entry?.TrackTime ?? 0f;
        if (entry is not null)
        {
            entry.TimeScale = 1.1f;
        }

        isCompleted = false;
    }

    public void SetSkeletonState(bool isFlip)
    {
        Bind();
        if (skeleton is not null)
        {
            skeleton.ScaleX = isFlip ? -1f : 1f;
        }
    }

    /// <summary>Picks the waiting animation by the patience left, once the current one has run a full cycle.</summary>
    public void UpdateWaitingAnimation(float percentTimeRemain)
    {
        // Lets a "happy" or "move" animation finish a cycle before a mood replaces it.
        if (!(Time.GameTime - animTimeStamp > animDuration) || !isCompleted)
        {
            return;
        }

        // Exactly 0.5 already counts as discomfort and exactly 0.25 as frustrating. The name
        // checks keep a mood from restarting, and its sound from repeating, while the patience
        // stays in the same band.
        if (percentTimeRemain > 0.5f)
        {
            if (currentAnim != Idle_Hash)
            {
                PlayAnimation(Idle_Hash, true);
            }
        }
        else if (percentTimeRemain > 0.25f)
        {
            if (currentAnim != Discomfort_Hash)
            {
                PlaySfx(angrySfx);
                PlayAnimation(Discomfort_Hash, true);
            }
        }
        else if (currentAnim != Frustrating_Hash)
        {
            PlaySfx(sadSfx);
            PlayAnimation(Frustrating_Hash, true);
        }
    }

    public void PlayAppearAudioClip() => PlaySfx(appearSfx);

    public void PlayHappyAudioClip() => PlaySfx(happySfx);

    public void OnAnimationStart(TrackEntry entry) => isCompleted = false;

    public void OnAnimationComplete(TrackEntry entry)
    {
        isCompleted = true;
        // Now and then a finished idle cycle gives way to a variant. Its name differs from
        // Idle_Hash, so after one cycle UpdateWaitingAnimation returns to idle if patience is
        // still above half.
        if (currentAnim == Idle_Hash && Rng.Range(0, 100) >= 76)
        {
            PlayAnimation("idle_nor", true);
        }
    }

    private static void PlaySfx(AudioClip? clip)
    {
        if (clip is not null)
        {
            LevelServices.PlaySfx(clip);
        }
    }
}
