/*
 * Fills five parallel UI slots with the block of five levels that contains the given level. Each
 * slot's state comes from the event save: won levels get a tick, the next level to play gets the
 * focus frame, and the others get only their icon. The widget arrays are matched by index and may
 * be short or hold nulls.
 */
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.LiveOps;

/// <summary>The five levels of the current level's segment on the event result panels.</summary>
public static class EventLevelStrip
{
    public static void Fill(int chapter, int levelId, Text?[] levelsText, Image?[] levelsIcon, GameObject?[] ticks,
        GameObject?[] focusFrames, Sprite?[] levelIconSprites)
    {
        var events = EventDataController.Instance;
        if (events is null) return;
        // Blocks start at 1, 6, 11 and so on: level 7 gives 7 - 6 % 5 = 6, so the slots show 6 to
        // 10.
        int first = levelId - (levelId - 1) % 5;
        int next = events.GetNextLevel(chapter);
        for (int i = 0; i < 5; i++)
        {
            int level = first + i;
            var text = At(levelsText, i);
            if (text is not null) text.Value = level.ToString(CultureInfo.InvariantCulture);
            // Both marks are cleared first, so a refill leaves none from an earlier state.
            At(ticks, i)?.SetActive(false);
            At(focusFrames, i)?.SetActive(false);
            var icon = At(levelsIcon, i);
            int picture;
            // The won state is tested before the next level, so a won level never takes the focus
            // frame.
            if (events.GetLevelState(chapter, level) > 0)
            {
                picture = 0;
                At(ticks, i)?.SetActive(true);
            }
            else if (level == next)
            {
                picture = 1;
                if (icon?.Transform.Parent is { } parent) parent.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
                At(focusFrames, i)?.SetActive(true);
            }
            else
            {
                picture = 2;
            }

            if (icon is not null && At(levelIconSprites, picture) is { } sprite) icon.Sprite = sprite;
        }
    }

    /// <summary>
    /// A null or short array yields null, which callers skip.
    /// </summary>
    static T? At<T>(T?[] items, int i) where T : class => items is not null && i < items.Length ? items[i] : null;
}
