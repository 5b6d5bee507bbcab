using System.Text.RegularExpressions;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A save whose list of lessons done does not read, of a player well past the menu's lessons: what the player's
/// progress proves met reads done, so none of them comes back on the menu, the level map or a level's detail.
/// </summary>
public sealed partial class LessonsPassedUnreadTests : IDisposable
{
    readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [GeneratedRegex("\"completedTutorials\"\\s*:\\s*\\[[^\\]]*\\]")]
    private static partial Regex LessonsList();

    // A data folder holding this save, its list of lessons written as damage leaves it when so asked.
    string Folder(GameData save, int zone, bool damaged)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-lessons-").FullName;
        folders.Add(folder);
        var json = JsonRecords.ToJson(save);
        if (damaged)
        {
            Assert.Matches(LessonsList(), json);
            json = LessonsList().Replace(json, "\"completedTutorials\":\"x\"");
        }
        File.WriteAllBytes(Path.Combine(folder, DataController.SaveFileName), NrbfStringContainer.Wrap(json));
        var prefs = Menu.QuietLaunch(Menu.Noon);
        prefs[MainMenuController.ZONE_INDEX] = zone;
        Player.WritePreferences(folder, Menu.Prefs(prefs));
        return folder;
    }

    static readonly string[] LessonParts = ["Mask", "PlayFocus", "BtnTutorial", "ZoneIntroduction", "SwitchZoneTutorial"];

    static string LessonsShown(Player player, string where)
    {
        var shown = player.Look().Elements.Where(e => LessonParts.Contains(e.Name) && e.IsOnScreen()).Select(e => e.Name).Distinct().ToList();
        return shown.Count == 0 ? "" : $"{where}: {string.Join(", ", shown)}";
    }

    // What lessons the player meets: on the menu, on the first restaurant of the zone's map, and at its level 2's
    // detail; the first place a lesson holds the screen ends the walk.
    static List<string> Met(Player player, int restaurant)
    {
        var met = new List<string>();
        bool Look(string where)
        {
            if (LessonsShown(player, where) is { Length: > 0 } shown) met.Add(shown);
            return met.Count > 0;
        }

        player.PlayFromLogin(SceneNames.MainMenu);
        for (int i = 0; i < 4; i++)
        {
            player.RunSeconds(1);
            if (Look("menu")) return met;
        }
        player.ClearMenu();
        player.Tap("Restaurant" + restaurant);
        for (int i = 0; i < 3; i++)
        {
            player.RunSeconds(1);
            if (Look("map")) return met;
        }
        player.TapLevelButton(2);
        for (int i = 0; i < 3; i++)
        {
            player.RunSeconds(1);
            if (Look("level 2")) return met;
        }
        return met;
    }

    [Theory]
    [InlineData(1, 13, 0)]
    [InlineData(3, 8, 0)]
    [InlineData(6, 3, 1)]
    public void A_player_past_the_lessons_meets_none_of_them_again_when_the_list_of_lessons_does_not_read(int chapter, int level, int zone)
    {
        var save = KitchenSteps.SaveAt(chapter, level);
        save.gold = 500;
        save.ruby = 50;
        int restaurant = Menu.Zones[zone][0];

        using (var undamaged = Player.OnFolder(Folder(save, zone, damaged: false), Menu.Noon))
            Assert.Empty(Met(undamaged, restaurant));

        var folder = Folder(save, zone, damaged: true);
        using var player = Player.OnFolder(folder, Menu.Noon);
        Assert.Empty(Met(player, restaurant));

        // Nothing paid or taken on the way, and the lessons the progress proves are in the save from now on.
        var saved = player.Saved();
        Assert.Equal((save.gold, save.ruby), (saved.gold, saved.ruby));
        Assert.Contains(MainMenuController.RestaurantTutorialId, saved.completedTutorials);
        Assert.Contains(TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId, saved.completedTutorials);
        Assert.All(Menu.BoosterTutorials.Where(id => id < (int)ItemType.AutoServe), id => Assert.Contains(id, saved.completedTutorials));
    }

    // Every lesson of the menu that pays nothing, and the tutorial levels: each one a player past the whole game has met.
    static readonly int[] MenuLessons =
    [
        DataController.FirstTutorialId, MainMenuController.RestaurantTutorialId, MainMenuController.PlayButtonTutorialId,
        RestaurantCollection.ZoneOneIntroId, RestaurantCollection.SwitchZoneTutorialZoneZeroId, RestaurantCollection.SwitchZoneTutorialZoneOneId,
        RestaurantCollection.ZoneTwoIntroId, TambleChef.Game.LiveOps.PiggyBankBtnController.IntroTutorialId,
        TambleChef.Game.LiveOps.KeyBoxBtnController.KeyBoxTutorialId, TambleChef.Game.LiveOps.QuestMenuController.TutorialId,
        IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId, IceCreamController.UpgradeTutorialId,
        DetailPanelController.LevelSixTutorialId, .. Menu.BoosterTutorials,
    ];

    [Fact]
    public void A_player_at_the_last_restaurant_whose_list_of_lessons_does_not_read_has_every_lesson_of_the_menu_and_every_tutorial_level_done()
    {
        int last = KitchenSteps.Restaurants().Max(r => r.id);
        var save = KitchenSteps.SaveAt(last, 2);
        using var player = Player.OnFolder(Folder(save, Menu.ZoneOf(last), damaged: true), Menu.Noon);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        var done = player.Saved().completedTutorials;
        var missing = MenuLessons.Concat(TutorialScenes.Rows.Where(r => r.Chapter < last).Select(r => r.TutorialId)).Where(id => !done.Contains(id)).ToList();
        Assert.True(missing.Count == 0, "Still to come: " + string.Join(", ", missing));
    }
}
