/*
 * Shows the reward box of the event map's last row and handles a tap on it. Count takes the
 * chapter from EventDataController.currentChapter, so the selector's Init must set that before the
 * row spawns the box. Keys and levels then decide IsFull, which splits OnClickBox in two: a full
 * box plays its opening and hands over to EventLevelSelectorController.OnClickOpenLevelBox, which
 * pays and extends the map, while any other only spawns the reward preview.
 */
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The box at the end of an event segment: counts the keys won up to the segment's last level, opens
/// once when full, and otherwise previews what it will pay.
/// </summary>
public sealed class EventLevelBoxController : Behaviour
{
    public const float OpenDelay = 0.8f;
    public const string OverlayCanvasName = "CanvasOverlay";

    public SkeletonAnimation? boxSkeleton;
    public Text? keyCountText;
    public GameObject? openBoxEffect;
    public EventRewardIntroController? introTemplate;
    public EventLevelSelectorController? levelSelector;
    public int chapter;
    public int totalLevels;
    public int totalKeys;
    public bool hasClickOpenBox;

    public static EventLevelBoxController Spawn(EventLevelBoxController template, Vector3 localPosition, Transform parent)
    {
        var box = Instantiate(template, parent);
        box.GameObject.SetActive(true);
        box.Transform.LocalPosition = localPosition;
        return box;
    }

    protected override void Start() => Count();

    /// <summary>Reads the segment and its keys from the event save.</summary>
    public void Count()
    {
        var events = EventDataController.Instance;
        if (events is null) return;
        chapter = events.currentChapter;
        levelSelector = EventLevelSelectorController.Find(chapter);
        var locks = events.GetLevelProgressUnlock(chapter);
        // Without locks the totals stay 0, and IsFull needs totalLevels above 0, so such a box
        // cannot open.
        if (locks.Length == 0) return;
        int h = events.GetHighestLevel(chapter);
        int i = EventLevelSelectorController.FirstLockAtOrAbove(locks, h);
        totalLevels = locks[i];
        totalKeys = EventLevelSelectorController.KeysUpTo(chapter, totalLevels);
        // Once this segment is paid, the goal moves to the next lock while the keys stay as
        // counted up to the earlier one. With locks 5 and 10, highest level 5 and five keys, the
        // text reads 5/5 before the payout and 5/10 after it, so IsFull turns false.
        if (events.HasRestaurantRewarded(chapter, (h - 1) / 5)) totalLevels = locks[Math.Min(i + 1, locks.Length - 1)];
        if (keyCountText is not null)
            keyCountText.Value = totalKeys.ToString(CultureInfo.InvariantCulture) + "/" + totalLevels.ToString(CultureInfo.InvariantCulture);
        var levels = LevelDataController.Instance;
        if (levels is not null)
        {
            // The selector's Init takes lastestPassedLevel before it adds the rows, so clearing it
            // here does not lose its scroll target.
            levels.lastestPassedLevel = null;
            levels.collectedGold = 0;
        }
    }

    public bool IsFull => totalLevels > 0 && totalKeys >= totalLevels;

    public void OnClickBox()
    {
        if (IsFull)
        {
            if (hasClickOpenBox) return;
            hasClickOpenBox = true;
            boxSkeleton?.SetAnimation("click_open", false);
            if (openBoxEffect is not null)
            {
                var effect = Instantiate(openBoxEffect, Transform.Parent ?? Transform);
                effect.Transform.Position = Transform.Position;
                Destroy(effect, 1f);
            }

            Delay.Call(OpenDelay, () =>
            {
                // The selector goes first because it rebuilds the rows; this box is destroyed only
                // afterwards.
                levelSelector?.OnClickOpenLevelBox();
                Destroy(GameObject);
            }, owner: this);
            return;
        }

        var events = EventDataController.Instance;
        if (events is null || introTemplate is null) return;
        if (EventSegmentRewards.Preview(events.GetHighestLevel(chapter)) is not { } preview) return;
        var parent = GameObject.Find(OverlayCanvasName)?.Transform ?? Transform.Root;
        EventRewardIntroController.Spawn(introTemplate, 0, preview.Ruby, preview.UnlimitedMinutes, preview.ItemCount, parent, chapter);
    }
}
