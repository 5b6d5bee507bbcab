/*
 * Handles a toss into the bin: each one plays the sound and lid animation and is recorded, while
 * reports of a broken no-throw rule are spaced out by a game-time stamp.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>The trash bin: records thrown-away food and reports the broken no-throw condition.</summary>
public class TrashBinController : Behaviour
{
    public AudioClip? binOpenSound;
    public SkeletonAnimation? skeletonAnimation;
    private AnimationState? animationState;
    private float tossTimeStamp;

    protected override void Start()
    {
        animationState = skeletonAnimation?.AnimationState;
        tossTimeStamp = Time.GameTime;
    }

    public void TossTrash(int foodId)
    {
        var now = Time.GameTime;
        var level = LevelLinks.CurrentLevel;
        // Only a posted report moves the stamp, so with reports allowed, tosses at 10.0, 10.2 and
        // 10.3 s post at 10.0 and 10.3.
        if (level is not null && level.ConditionType() == 2 && LevelLinks.IsPlaying && now - tossTimeStamp > 0.25f)
        {
            tossTimeStamp = now;
            LevelLinks.Vibrate(false);
            LevelLinks.Post(CookingMessageType.OnConditionViolate, 2, Transform.Position, this);
        }

        LevelLinks.PlaySfx(binOpenSound);
        LevelLinks.OnPlayerThrowFood(foodId);
        animationState?.SetAnimation(0, "on", false);
    }
}
