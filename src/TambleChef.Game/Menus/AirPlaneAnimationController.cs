/*
 * Cycles the skeleton through idle, on and off by game time, while the last reported scroll
 * position is past 0.6. Scroll reports restart the wait, and Update picks the next clip from the
 * name PlayAnimation recorded.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Menus;

/// <summary>The aeroplane over the restaurant strip: idle, on, off in turn while the strip shows it.</summary>
public sealed class AirPlaneAnimationController : Behaviour
{
    public SkeletonGraphic? skeleton;
    public float originTimeScale = 1f;
    public string currentAnimation = "idle";
    public bool isVisible;
    public float timeStamp;

    protected override void Awake()
    {
        // Resume gives back the speed the animation was made with.
        if (skeleton is not null) originTimeScale = skeleton.AnimationState.TimeScale;
    }

    protected override void Start() => PlayAnimation("idle", true);

    public void OnScrollValueChange(Vector2 value)
    {
        isVisible = value.X > 0.6f;
        // Each report past 0.6 restarts the wait, so continued scrolling holds back the next
        // switch.
        if (isVisible) timeStamp = Time.GameTime;
    }

    protected override void Update()
    {
        if (!isVisible) return;
        float since = Time.GameTime - timeStamp;
        // Stamped at 10 in idle, it turns on once time passes 15, off some 12 later and idle 7
        // after that.
        string? next = currentAnimation switch
        {
            "idle" when since > 5f => "on",
            "on" when since > 12f => "off",
            "off" when since > 7f => "idle",
            _ => null,
        };
        if (next is null) return;
        PlayAnimation(next, false);
        timeStamp = Time.GameTime;
    }

    public void Pause()
    {
        // Freezes only the skeleton's playback; Update does not check for it.
        if (skeleton is not null) skeleton.AnimationState.TimeScale = 0f;
    }

    public void Resume()
    {
        if (skeleton is not null) skeleton.AnimationState.TimeScale = originTimeScale;
    }

    public void PlayAnimation(string animation, bool loop)
    {
        currentAnimation = animation;
        skeleton?.AnimationState.SetAnimation(0, animation, loop);
    }
}
