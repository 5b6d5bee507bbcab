/*
 * Drives the event maps from the main menu as a player would: tap an event button, look at the
 * map, close it or press Play. Each test loads a game with the daily reward already taken, opens
 * the menu and runs one second before it looks for the maps. Both chapters have their own map
 * controller in the menu at the same time, so MapOf picks one by chapter and several tests also
 * check that the other map stays shut. Game time moves through Run, and the checks on either side
 * of a Run pin down when a change happens.
 */
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Menus;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The event restaurants reached from the real main menu: entry button, map, Play.</summary>
public class EventMenuTests
{
    /// <summary>
    /// Single throws on no match and on a second one, so a missing or duplicated map controller for
    /// a chapter fails the test here.
    /// </summary>
    static EventLevelSelectorController MapOf(MenuGame game, int chapter) =>
        game.All<EventLevelSelectorController>().Single(m => m.eventResId == chapter);

    [Theory]
    [InlineData(51, 52, "Pizzeria", "Restaurant51")]
    [InlineData(52, 51, "Sushi Bar", "Restaurant52")]
    public void The_event_button_opens_its_map_and_Play_on_level_1_pays_one_energy_and_loads_the_event_scene(
        int chapter, int other, string name, string scene)
    {
        using var game = new MenuGame().Loaded().DailyRewardTaken();
        game.OpenMenu();
        game.Run(1);
        var map = MapOf(game, chapter);
        Assert.False(map.levelSelectPanel!.ActiveSelf);

        game.Tap(game.Button("BtnEvent" + chapter));
        Assert.True(map.levelSelectPanel.ActiveSelf);
        Assert.False(MapOf(game, other).levelSelectPanel!.ActiveSelf);
        Assert.Equal(name, map.restaurantText!.Value);
        Assert.Equal(chapter, EventDataController.Instance!.currentChapter);

        // The buttons set themselves up and level 1, the next one to play, is selected.
        game.Run(1);
        // Five levels are laid out in rows of at most three, hence 1 to 3 and then 4 and 5.
        Assert.Equal([[1, 2, 3], [4, 5]], map.activeLvlContainer.Select(r => r.levelsIndex));
        Assert.Equal((chapter, 1), (game.Levels.currentLevel!.chapter, game.Levels.currentLevel.id));
        Assert.True(map.playBtn!.GameObject.ActiveInHierarchy);
        Assert.False(map.isScrollDirty);

        Assert.Equal(5, game.Data.Energy);
        game.Tap(map.playBtn);
        game.Run(0.5);
        // Energy is charged about one second after the tap: still 5 at 0.5 s, 4 at 1.1 s.
        Assert.Equal(5, game.Data.Energy);
        game.Run(0.6);
        Assert.Equal(4, game.Data.Energy);
        game.Game.WaitForSwitch(scene);
        Assert.Equal(scene, game.ActiveScene);
        // The saved record is compared as well, so the payment must have been stored and not just
        // changed in memory.
        Assert.Equal(4, game.SavedRecord()!.energy);
    }

    [Fact]
    public void Closing_the_map_hides_it_and_clears_its_rows()
    {
        using var game = new MenuGame().Loaded().DailyRewardTaken();
        game.OpenMenu();
        game.Run(1);
        var map = MapOf(game, 51);
        game.Tap(game.Button("BtnEvent51"));
        game.Run(1);
        game.Tap(map.levelSelectPanel!.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>(true).First(b => b.Name == "BtnClose"));
        game.Run(0.5);
        Assert.False(map.levelSelectPanel.ActiveSelf);
        Assert.Empty(map.activeLvlContainer);
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void The_preview_of_a_segment_box_opens_the_map_of_its_own_chapter()
    {
        using var game = new MenuGame().Loaded().DailyRewardTaken();
        game.OpenMenu();
        game.Run(1);
        var map = MapOf(game, 52);
        game.Tap(game.Button("BtnEvent52"));
        game.Run(1);
        // One row of the segment carries the reward box and the others have null there; Single
        // fails if that changes.
        var box = map.activeLvlContainer.Select(r => r.box).Single(b => b is not null)!;
        Assert.False(box.IsFull);
        game.Tap(box);
        var intro = Assert.Single(game.All<EventRewardIntroController>(), i => i.GameObject.ActiveInHierarchy);
        Assert.Equal(52, intro.eventId);

        // The map is closed first and given time to hide, otherwise the panel would still be
        // active from the button tap and the check after OnClickPlay would prove nothing.
        map.HidePanel();
        game.Run(0.5);
        intro.OnClickPlay();
        game.Run(0.5);
        Assert.True(map.levelSelectPanel!.ActiveSelf);
        Assert.False(MapOf(game, 51).levelSelectPanel!.ActiveSelf);
        Assert.Equal(52, EventDataController.Instance!.currentChapter);
    }

    [Fact]
    public void Back_on_the_menu_from_an_event_level_its_map_opens_again()
    {
        using var game = new MenuGame().Loaded().DailyRewardTaken();
        game.OpenMenu();
        game.Run(1);
        game.Tap(game.Button("BtnEvent52"));
        game.Run(1);
        game.Tap(MapOf(game, 52).playBtn!);
        game.Run(1.1);
        game.Game.WaitForSwitch("Restaurant52");

        game.OpenMenu();
        game.Run(1);
        // No event button is tapped after the return, so the map must have opened itself. MapOf
        // looks the controller up afresh because the menu was loaded again.
        Assert.True(MapOf(game, 52).levelSelectPanel!.ActiveSelf);
        Assert.False(MapOf(game, 51).levelSelectPanel!.ActiveSelf);
        Assert.NotEmpty(MapOf(game, 52).activeLvlContainer);
    }
}
