using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Marks a lesson's overlay that holds the level map with the lesson it teaches, so that when a copy met in the cloud
/// replaces the save the lesson is decided again from that save: one the save shows the player past goes, and the map
/// is free to show the save.
/// </summary>
public sealed class MapLesson : Behaviour
{
    public int lesson;

    /// <summary>Marks the overlay just made for this lesson.</summary>
    public static void Mark(GameObject? overlay, int lesson)
    {
        if (overlay is null) return;
        (overlay.GetComponent<MapLesson>() ?? overlay.AddComponent<MapLesson>()).lesson = lesson;
    }

    /// <summary>Takes away every lesson over the map that this save shows the player past; true when one went.</summary>
    public static bool WithdrawPassed(GameData save)
    {
        var data = DataController.Instance;
        bool any = false;
        foreach (var shown in FindObjectsOfType<MapLesson>())
        {
            if (!shown.IsAlive || !LessonsPassed.IsPassed(save, shown.lesson, data?.restaurantDatas, data?.itemsData.items)) continue;
            if (!save.completedTutorials.Contains(shown.lesson)) save.completedTutorials.Add(shown.lesson);
            Destroy(shown.GameObject);
            any = true;
        }
        // The back key comes back with the lesson, as its own tap gives it back.
        if (any) MenuOverlay.SetCanBack(true);
        return any;
    }
}
