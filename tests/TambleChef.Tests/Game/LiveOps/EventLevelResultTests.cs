/*
 * Plays an event level in a scene built by LevelFixture and checks which panel it ends on and what
 * the event save records. EventLevel prepares the event data, PlayToResult runs the level to its
 * end, and the assertions read EventDataController. The win needs an explicit completion first;
 * the loss comes from letting the level run out.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>An event level played to its end in a real level scene hands its result to the event panels.</summary>
public class EventLevelResultTests
{
    /// <summary>
    /// The chapter of the level, the restaurant id and currentChapter are all 51 and must agree,
    /// since the result is looked up under that chapter.
    /// </summary>
    static LevelFixture EventLevel(int id) =>
        new(LevelFixture.Level(1, 5, 1, 60, 0, ["1", "1", "1"], chapter: 51, id: id), eventLevel: true, setUp: data =>
        {
            var events = data.GameObject.AddComponent<EventDataController>();
            events.eventRestaurantDatas = [new RestaurantData { id = 51, sceneName = "Restaurant51", levelProgressLock = [5, 10, 15] }];
            events.gameData = new GameData(events.itemsData, events.eventRestaurantDatas, []);
            events.currentChapter = 51;
        });

    [Fact]
    public void A_won_event_level_is_recorded_in_the_event_save_and_ends_on_the_event_win_panel()
    {
        using var f = EventLevel(3);
        f.T.AdvanceGameSeconds(1);
        // Forces the win. Without this call PlayToResult ends in a loss, as the other test shows.
        f.Controller.OnClickCompleteLevel();
        f.PlayToResult();
        var win = Assert.IsType<EventWinPanelController>(f.Controller.winPanel);
        Assert.True(win.shown);
        Assert.Equal(1, EventDataController.Instance!.GetLevelState(51, 3));
        Assert.Equal(3, f.Levels.lastestPassedLevel!.id);
    }

    [Fact]
    public void A_lost_event_level_opens_the_event_lose_panel_and_records_nothing()
    {
        using var f = EventLevel(2);
        f.PlayToResult();
        var lose = Assert.IsType<TambleChef.Game.LiveOps.EventLosePanel>(f.Controller.losePanel);
        Assert.True(lose.shown);
        Assert.False(f.Controller.winPanel!.shown);
        Assert.Equal(0, EventDataController.Instance!.GetLevelState(51, 2));
    }
}
