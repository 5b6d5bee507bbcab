/*
 * Plays a timed sequence in one coroutine: the pig jumps in, a progress bar grows to repeated coin
 * sounds, confetti shows, and the pig flies to a given position. Init stores the target and the
 * callback, then starts the coroutine. Tweens run beside the coroutine, which does not wait on
 * them, so its fixed waits set the pace. The callback runs last, just before the object is
 * destroyed.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>The full-bank animation: the pig fills, cheers and flies to the piggy button, then opens the bank panel.</summary>
public sealed class FullPiggyBankPanelController : Behaviour
{
    public Vector3 PiggyIcon;
    public SkeletonGraphic? pigAnim;
    public UiRect? progressImg;
    public GameObject? progressFrame;
    public GameObject? ConfettiBlast;
    public AudioClip? IncreaseGoldAudio;
    public Action? Callback;

    public void Init(Vector3 buttonPosition, Action? endAction)
    {
        PiggyIcon = buttonPosition;
        Callback = endAction;
        StartRoutine(Play());
    }

    IEnumerator Play()
    {
        Services.Analytics.Log("show_piggy");
        pigAnim?.SetAnimation("jumpin_x", false);
        yield return Wait.Seconds(1.3f);
        pigAnim?.SetAnimation("suckindiamond_x", false);
        yield return Wait.Seconds(0.3f);

        progressFrame?.SetActive(true);
        if (progressImg is not null)
        {
            var bar = progressImg;
            // The bar grows while the sound loop below runs; the tween's 2 seconds do not hold the
            // coroutine back.
            Tweens.Vector("PiggyIcon" + Time.GameTime, bar.Size, new Vector2(275, 42), 2f, Ease.OutQuint, s => bar.Size = s, owner: this);
        }
        // The counter only counts steps and is not time: about 24 sounds 0.04 seconds apart,
        // roughly one second in all.
        for (float counter = 0f; counter < 1.2f; counter += 0.05f)
        {
            AudioController.Instance?.PlaySfx(IncreaseGoldAudio);
            yield return Wait.Seconds(0.04f);
        }
        yield return Wait.Seconds(0.3f);

        ConfettiBlast?.SetActive(true);
        pigAnim?.SetAnimation("jumpin_loop", true);
        progressFrame?.SetActive(false);
        yield return Wait.Seconds(1f);

        ConfettiBlast?.SetActive(false);
        // Without a pig graphic, this object's own transform flies instead.
        var pig = pigAnim?.Transform ?? Transform;
        var target = PiggyIcon + new Vector3(0, 0.5f, 0);
        string key = "PiggyIcon" + Time.GameTime;
        Tweens.Vector(key, pig.Position, target, 0.75f, Ease.OutQuint, p => pig.Position = p, owner: this);
        // The suffix gives the scale tween a key distinct from the position tween's, as both start
        // together.
        Tweens.Vector(key + "scale", pig.LocalScale, new Vector3(0.6f, 0.6f, 1f), 0.75f, Ease.OutQuint, s => pig.LocalScale = s, owner: this);
        // Covers the 0.75 second flight plus a quarter-second rest; change it together with the
        // tween durations.
        yield return Wait.Seconds(0.75f + 0.25f);
        Callback?.Invoke();
        Destroy(GameObject);
    }

    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        // The weights add up to 1: t = 0 gives p0, t = 1 gives p2, and t = 0.5 gives 0.25, 0.5 and
        // 0.25. t is not clamped.
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
