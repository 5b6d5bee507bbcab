/*
 * Plays the menu's pointers after the first level through the player harness, reading only what is
 * on screen and what is saved. The single test is one continuous run: the restaurant pointer is
 * tapped, its pop-up selects level 1-2, and the Play pointer then leads into that level. Each
 * block relies on the state left by the one before, so its steps can't be reordered.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

public class MenuTutorialPlayerTests
{
    /// <summary>
    /// The comparisons are strict on both axes, so boxes that only share an edge don't overlap:
    /// with X 0, W 10 against X 10, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(ViewElement a, ViewElement b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>A new player who wins the first level and comes back to the menu.</summary>
    private static Player AfterTheFirstLevel()
    {
        var player = Player.NewGame();
        player.WinTheFirstLevelToMenu();
        return player;
    }

    [Fact]
    public void After_the_first_level_the_menu_points_at_restaurant_1_and_the_play_pointer_over_its_pop_up_plays_level_1_2()
    {
        using var player = AfterTheFirstLevel();
        player.StepUntil(() => player.Shows("BtnTutorial"), what: "the restaurant tutorial");
        var focus = player.Find("BtnTutorial")!;
        var restaurant = player.FindOnScreen("Restaurant1");
        Assert.NotNull(restaurant);
        Assert.True(Overlap(focus, restaurant!), $"focus at {focus.CenterX},{focus.CenterY}; restaurant 1 at {restaurant!.CenterX},{restaurant.CenterY}");
        Assert.False(Overlap(focus, player.Find("Restaurant2")!));

        player.TapOnScreen("BtnTutorial");
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnTutorial"));
        Assert.Equal("Breakfast Cafe", player.TextOf("RestaurantName"));

        // Level 1-2 is selected on the map: the pointer comes, over the pop-up and on its Play button.
        player.StepUntil(() => player.FindOnScreen("PlayFocus") is not null, 60 * 5, "the Play pointer");
        // Both elements are read before the tap, because the centre of this same Play button is
        // tapped below and must be the one the pointer covers.
        var play = player.FindOnScreen("BtnPlay")!;
        var pointer = player.Find("PlayFocus")!;
        Assert.True(Overlap(pointer, play));
        var elements = player.Look().Elements;
        Assert.True(elements.ToList().IndexOf(pointer) > elements.ToList().IndexOf(play), "the pointer is drawn over the pop-up");

        // The Play the player sees is the one that plays.
        player.TapAt(play.CenterX, play.CenterY);
        player.WaitForScene("Restaurant1_2");
        Assert.Contains(TutorialEvents.PlayButtonId, player.Saved().completedTutorials);
    }
}
