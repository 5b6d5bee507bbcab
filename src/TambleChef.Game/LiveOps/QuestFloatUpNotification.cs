/*
 * Plays one timed card: it starts at the count last shown (tmpCount), grows the bar and its text
 * to the current count, then plays the closing animation. Init starts a run and replaces one still
 * playing. The card only reads the quest; the walk in QuestMenuController waits CardSeconds,
 * longer than the 1.5 seconds of waits here, and then sets tmpCount to count.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.LiveOps;

/// <summary>The main menu's card that shows one quest's bar filling from what the player saw last to now.</summary>
public sealed class QuestFloatUpNotification : Behaviour
{
    public Text? tittle;
    public Text? description;
    public Text? progressText;
    public UiRect? progressBar;
    public float originProgressWidth = 400f;
    public GameObject? tickImage;
    public FrameAnimator? anim;

    Routine? running;

    public void Init(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        GameObject.SetActive(true);
        // Without this, an earlier run would keep writing the same bar and text alongside the new
        // one.
        StopRoutine(running);
        running = StartRoutine(Play(quest));
    }

    public void HideFloatNotification() => GameObject.SetActive(false);

    IEnumerator Play(Quest q)
    {
        // At least 1, so the width calculations never divide by zero.
        int threshold = Math.Max(1, q.rewardThreshold);
        if (tittle is not null) tittle.Value = q.Name;
        if (description is not null) description.Value = q.Description;
        SetProgress(q.tmpCount, q.rewardThreshold);
        SetWidth(originProgressWidth * q.tmpCount / threshold);
        tickImage?.SetActive(false);
        anim?.Play("Appear");
        yield return Wait.Seconds(0.5f);

        if (progressBar is not null)
        {
            var from = progressBar.Size;
            var to = new Vector2(Bar(q.count, threshold), from.Y);
            Tweens.Vector("quest_progress" + Time.GameTime.ToString(CultureInfo.InvariantCulture), from, to, 0.75f, Ease.OutQuint, size =>
            {
                progressBar.Size = size;
                // Works the count back from the width: 200 of 400 with a threshold of 10 reads 5.
                // Fractions are cut off.
                if (originProgressWidth > 0) SetProgress((int)(size.X * q.rewardThreshold / originProgressWidth), q.rewardThreshold);
            }, owner: this);
        }
        yield return Wait.Seconds(0.75f);
        tickImage?.SetActive(q.count >= q.rewardThreshold);
        // Writes the exact count, which the tween's capped width cannot reach past the threshold:
        // 12 against 10 ends the tween at 10/10, then reads 12/10.
        SetProgress(q.count, q.rewardThreshold);
        yield return Wait.Seconds(0.25f);
        anim?.Play("Disappear");
    }

    // The bar never overshoots its frame, even for a count past the threshold.
    float Bar(int count, int threshold) => originProgressWidth * Math.Clamp(count, 0, threshold) / threshold;

    void SetWidth(float width)
    {
        if (progressBar is not null) progressBar.Size = new Vector2(Math.Clamp(width, 0, originProgressWidth), progressBar.Size.Y);
    }

    void SetProgress(int count, int threshold)
    {
        if (progressText is not null) progressText.Value = $"{count}/{threshold}";
    }
}
