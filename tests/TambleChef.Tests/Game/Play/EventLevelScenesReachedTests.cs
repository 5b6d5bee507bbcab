/*
 * Plays event restaurants through their real scenes, from the map on the main menu to the win or
 * lose panel and back. Launch starts a player from a prepared save; the tests then tap elements by
 * name, wait for scene changes, and compare what is on screen with the saved energy, rubies and
 * event level states. Scene changes take several frames, so each tap that causes one must be
 * followed by a wait before anything is read.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>A player who opens an event restaurant's map on the main menu and plays its first level.</summary>
public sealed class EventLevelScenesReachedTests
{
    private const string EventScene = "Restaurant51";

    [Theory]
    [InlineData(51)]
    [InlineData(52)]
    public void The_event_lose_panel_shows_the_levels_of_the_segment_and_replays_for_one_energy(int chapter)
    {
        // Three energy cover the first attempt and the replay, leaving the 1 checked at the end.
        using var player = Launch(SaveBeforeLevel3(energy: 3));
        player.PlayEvent(chapter);
        player.LoseByTime();

        var strip = player.Look().Elements.Where(e => e.Name == "LevelText").Select(e => e.Text ?? "").ToArray();
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, strip);
        Assert.Equal(new[] { "event_level_next", "event_level_other", "event_level_other", "event_level_other", "event_level_other" },
            player.Look().Elements.Where(e => e.Name == "LevelIcon").Select(e => e.Label ?? "").ToArray());
        Assert.True(player.Shows("FocusFrame"));
        Assert.False(player.Shows("ConditionTick"));

        player.Tap(Results.Replay);
        // The replay loads the scene the player is already in, so waiting for the scene name alone
        // could succeed before the switch has begun.
        player.StepUntil(() => SceneController.Instance is { IsSwitching: true }, 60, "The replay's scene switch");
        player.WaitForScene("Restaurant" + chapter);
        Assert.Equal(1, player.Saved().energy);
        // A lost level stays at state 0; the win test below expects 1.
        Assert.Equal(0, EventDataController.Instance!.GetLevelState(chapter, 1));
    }

    [Fact]
    public void The_event_lose_panel_goes_back_to_the_main_menu_and_its_map()
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayEvent();
        player.LoseByTime();

        player.Tap(Results.MainMenu);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);
        Assert.True(player.Shows("EventLevelBox"));
    }

    /// <summary>
    /// With 0 energy the attempt is refused on the map, so the player stays on the main menu. With
    /// 1, entering the level spends it, and the replay is refused in the restaurant.
    /// </summary>
    [Theory]
    [InlineData(0, SceneNames.MainMenu)] // Play on the event map
    [InlineData(1, EventScene)]          // replay on the event lose panel
    public void With_no_energy_the_event_restaurant_opens_the_full_buy_energy_pop_up(int energy, string where)
    {
        using var player = Launch(SaveBeforeLevel3(energy: energy, ruby: 40));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.OpenEventMap();
        player.Tap("BtnPlay");
        player.RunSeconds(1.5);
        if (energy > 0)
        {
            player.WaitForScene(EventScene);
            player.LoseByTime();
            player.Tap(Results.Replay);
            player.RunSeconds(0.5);
        }

        Assert.Equal(where, player.Scene);
        Assert.True(player.Shows("BtnVideo"));
        player.Tap("BtnRefill");
        player.RunSeconds(0.5);
        // The refill takes all 40 rubies and brings energy from 0 to 5.
        Assert.Equal((5, 0), (player.Saved().energy, player.Saved().ruby));
        Assert.False(player.Shows("BtnRefill"));
    }

    [Fact]
    public void Winning_an_event_level_records_it_shows_the_segment_and_continues_to_the_map()
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayEvent();
        player.CookInRestaurant51();
        Assert.True(player.Shows(Results.Continue));
        Assert.False(player.Shows(Results.DoubleGold));

        Assert.Equal(1, EventDataController.Instance!.GetLevelState(51, 1));
        // Compared with the lose panel, the first icon is now won and the next marker has moved on
        // to level 2.
        Assert.Equal(new[] { "event_level_won", "event_level_next", "event_level_other", "event_level_other", "event_level_other" },
            player.Look().Elements.Where(e => e.Name == "LevelIcon").Select(e => e.Label ?? "").ToArray());
        Assert.Equal(new[] { "1", "2", "3", "4", "5" },
            player.Look().Elements.Where(e => e.Name == "LevelText").Select(e => e.Text ?? "").ToArray());
        Assert.True(player.Shows("Tick"));

        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);
        Assert.True(player.Shows("EventLevelBox"));
        // Read again after the scene change, to show that the win outlasts the restaurant scene.
        Assert.Equal(1, EventDataController.Instance!.GetLevelState(51, 1));
    }
}
