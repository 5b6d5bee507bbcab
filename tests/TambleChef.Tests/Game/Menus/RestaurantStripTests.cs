using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

public class RestaurantStripTests
{
    /// <summary>A player who has cleared every stage of restaurants 1 to 3, so restaurants 1 to 4 are open.</summary>
    internal static GameData Veteran()
    {
        var states = new List<LevelState>();
        foreach (var (chapter, levels) in new[] { (1, 15), (2, 15), (3, 12) })
        {
            for (var id = 1; id <= levels; id++)
            {
                states.Add(new LevelState { chapterId = chapter, id = id, level = 3 });
            }
        }

        return new GameData
        {
            energy = GameData.MaxEnergy,
            gold = 500,
            ruby = 50,
            hasClaimLoginReward = 1,
            levelStates = states.ToArray(),
            completedTutorials = [DataController.FirstTutorialId, 111141, MainMenuController.RestaurantTutorialId, MainMenuController.PlayButtonTutorialId, 62, .. MenuSteps.BoosterTutorials],
        };
    }

    /// <summary>Opens the menu on the veteran's save and closes the day's reward, which opens by itself.</summary>
    private static Player OnTheMenu()
    {
        var player = Player.FromSave(Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        if (player.Shows("DailyDay"))
        {
            player.Back();
            player.RunSeconds(1);
        }

        Assert.False(player.Shows("DailyDay"));
        return player;
    }

    [Fact]
    public void Back_on_the_menu_after_restaurant_4_a_drag_brings_restaurant_1_on_screen_and_a_tap_opens_it()
    {
        using var player = OnTheMenu();
        player.TapOnScreen("Restaurant4");
        player.RunSeconds(1);
        Assert.Equal("Tokyo Street", player.TextOf("RestaurantName"));
        player.Back();
        player.RunSeconds(1);

        // Off to the island selector and back: the menu comes back on restaurant 4.
        player.TapOnScreen("BtnZones");
        player.WaitForScene(SceneNames.Zones);
        player.RunSeconds(1);
        player.Back();
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(2);
        if (player.FindOnScreen("RestaurantName") is not null)
        {
            player.Back(); // the upgrade tab it opens for the restaurant left
            player.RunSeconds(1);
        }

        Assert.NotNull(player.FindOnScreen("Restaurant4"));
        Assert.Null(player.FindOnScreen("Restaurant1")); // off the left edge

        player.DragBy(700);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1);
        Assert.Equal("Breakfast Cafe", player.TextOf("RestaurantName"));
    }

    [Fact]
    public void Every_button_of_the_strip_can_be_dragged_on_screen_and_the_strip_settles_within_its_ends()
    {
        using var player = OnTheMenu();
        string[] strip = ["Restaurant1", "Restaurant2", "Restaurant3", "Restaurant4", "BtnSwitchZone"];

        // Flung hard to the right, the strip springs back with its first restaurant at the left.
        player.Drag(400, 540, 1600, 540, frames: 6);
        player.RunSeconds(3);
        Assert.True(strip[..4].All(name => player.FindOnScreen(name) is not null), string.Join(", ", strip.Select(n => n + " " + player.Find(n)?.CenterX)));
        var left = player.Find("Restaurant1")!;
        Assert.InRange(left.X, 0, 500);

        // And the other way, the switch-zone button comes on screen, and nothing is left beyond the right edge.
        player.Drag(1500, 540, 300, 540, frames: 6);
        player.RunSeconds(3);
        Assert.True(player.FindOnScreen("BtnSwitchZone") is not null, string.Join(", ", strip.Select(n => n + " " + player.Find(n)?.CenterX)));
        Assert.True(player.FindOnScreen("AirPlane") is not null, player.Find("AirPlane")?.CenterX + " " + player.Find("BtnSwitchZone")?.CenterX);
        Assert.Null(player.FindOnScreen("Restaurant1"));

        player.TapOnScreen("BtnSwitchZone");
        player.RunSeconds(1);
        Assert.True(player.Shows("LockedZonePanel") || player.Shows("BtnFind"));
    }

    [Fact]
    public void The_aeroplane_takes_off_only_while_the_strip_is_scrolled_to_it()
    {
        using var player = OnTheMenu();
        string Plane() => player.Find("AirPlane")!.Label;
        player.RunSeconds(8);
        // Out of sight (past the window's edge, or cut by it), it waits.
        Assert.True(player.Find("AirPlane")?.Label is not { } flying || flying.EndsWith("idle", StringComparison.Ordinal), player.Find("AirPlane")?.Label);

        player.DragBy(-900);
        player.RunSeconds(5.5);
        Assert.EndsWith("on", Plane());
    }
}

public class RestaurantStripUnderOffersTests
{
    [Fact]
    public void With_30_keys_a_spenders_tap_on_restaurant_1_opens_it_and_not_the_pack_offer()
    {
        // Restaurants 1 and 2 cleared: 30 keys, so the menu scrolls restaurant 1 to the left edge; a spender sees the timed offer's icon.
        var save = MenuSteps.Save(clearedUpTo: 15, stages: 3).Cleared(2, 15);
        using var player = MenuSteps.ToMenu(save, floats: new Dictionary<string, float> { [TambleChef.Game.Shop.IAPPackHelper.IAP_VALUE] = 1f });
        player.RunSeconds(1);
        Assert.Equal(30, DataController.Instance!.GetTotalKeyGranted());
        Assert.True(player.Shows("OriginPackIcon"));
        var restaurant = player.FindOnScreen("Restaurant1")!;
        Assert.True(restaurant.X <= 0, "restaurant 1 is not at the left edge");

        player.TapAt(restaurant.CenterX, restaurant.CenterY);
        player.RunSeconds(1);
        Assert.Equal("Breakfast Cafe", player.TextOf("RestaurantName"));
        Assert.DoesNotContain(player.Look().Elements, e => e.Name.StartsWith("PackPanel_", StringComparison.Ordinal));
    }
}
