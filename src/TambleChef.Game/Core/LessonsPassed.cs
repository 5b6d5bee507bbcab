using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Core;

/// <summary>
/// The menu's lessons that pay nothing, each with the level whose win shows the player met it: a player past that
/// level has had the lesson, whatever the list of lessons done says (a damaged list, a copy met in the cloud).
/// </summary>
public static class LessonsPassed
{
    /// <summary>Whether the save's progress shows the player past this lesson.</summary>
    public static bool IsPassed(GameData save, int lesson, RestaurantData[]? restaurants, IEnumerable<ItemData>? boosters)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (save.IceCreamLevel >= 1 && TruckLessons.Contains(lesson)) return true;
        foreach (var (id, chapter, level) in PassedAt(restaurants, boosters))
        {
            if (id == lesson && Won(save, chapter, level)) return true;
        }
        return false;
    }

    /// <summary>Notes done every lesson the save's progress shows the player past.</summary>
    public static void Note(GameData save, RestaurantData[]? restaurants, IEnumerable<ItemData>? boosters)
    {
        ArgumentNullException.ThrowIfNull(save);
        foreach (var (lesson, chapter, level) in PassedAt(restaurants, boosters))
        {
            if (Won(save, chapter, level) && !save.completedTutorials.Contains(lesson)) save.completedTutorials.Add(lesson);
        }
        // The truck's lessons come before its first upgrade.
        if (save.IceCreamLevel < 1) return;
        foreach (var lesson in TruckLessons)
            if (!save.completedTutorials.Contains(lesson)) save.completedTutorials.Add(lesson);
    }

    static readonly int[] TruckLessons = [IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId, IceCreamController.UpgradeTutorialId];

    static bool Won(GameData save, int chapter, int level) => save.levelStates.Any(l => l is not null && l.chapterId == chapter && l.id == level && l.level >= 1);

    // Each lesson with the level whose win shows it met: the level it plays on or is shown at, or the one after that.
    static IEnumerable<(int Lesson, int Chapter, int Level)> PassedAt(RestaurantData[]? restaurants, IEnumerable<ItemData>? boosters)
    {
        yield return (DataController.FirstTutorialId, 1, 1);
        yield return (MainMenuController.RestaurantTutorialId, 1, 2);
        yield return (TutorialEvents.PlayButtonId, 1, 2);
        yield return (DetailPanelController.LevelSixTutorialId, 1, 7);
        yield return (PiggyBankBtnController.IntroTutorialId, 1, 7);
        yield return (QuestMenuController.TutorialId, 2, 2);
        // A zone's introduction and the pointer to it: a restaurant of the zone played.
        yield return (RestaurantCollection.SwitchZoneTutorialZoneZeroId, 5, 1);
        yield return (RestaurantCollection.ZoneOneIntroId, 5, 1);
        yield return (RestaurantCollection.SwitchZoneTutorialZoneOneId, 10, 1);
        yield return (RestaurantCollection.ZoneTwoIntroId, 10, 1);
        // The key box's lesson comes with restaurant 1's first full box, opened before the level after its gate.
        if (restaurants?.FirstOrDefault(r => r?.id == 1)?.levelProgressLock is { Length: > 1 } gates)
            yield return (KeyBoxBtnController.KeyBoxTutorialId, 1, gates[0] + 1);
        foreach (var row in TutorialScenes.Rows)
            yield return (row.TutorialId, row.Chapter, row.Level);
        // A booster's buy and equip lessons come on the first level map that shows it unlocked.
        foreach (var booster in boosters ?? [])
        {
            if (booster is null) continue;
            var at = booster.GetUnlockCondition();
            if (at[0] < 1 || at[1] < 1) continue;
            int level = at[0] == 1 ? Math.Max(at[1], 2) : at[1];
            yield return (booster.id, at[0], level);
            yield return (booster.id + 1, at[0], level);
            // The truck opens with the ice-cream booster: its introduction, claim and upgrade lessons.
            if (booster.id == (int)ItemType.IceCream)
            {
                foreach (var lesson in TruckLessons) yield return (lesson, at[0], level);
            }
        }
    }
}
