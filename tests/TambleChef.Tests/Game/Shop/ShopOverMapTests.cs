using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Shop;

/// <summary>A pop-up opened over the restaurant pop-up shows one title and one close, and closing the shop over the map opens nothing by itself.</summary>
public sealed class ShopOverMapTests
{
    // Past level 1-7 with the level-6 overlay seen: restaurant 1's map opens bare; no booster is held.
    static Player OnMap()
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7, tutorials: DetailPanelController.LevelSixTutorialId));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        return player;
    }

    static string[] Closes(Player player) => player.Look().Elements.Where(e => e.Name == "BtnClose").Select(e => $"{e.X},{e.Y}").ToArray();

    static string[] Titles(Player player) =>
        player.Look().Elements.Where(e => e.Name is "Title" or "RestaurantName" && !string.IsNullOrEmpty(e.Text)).Select(e => e.Text!).ToArray();

    [Fact]
    public void The_shop_over_the_restaurant_pop_up_shows_one_title_and_one_close()
    {
        using var player = OnMap();
        Assert.Equal(["Breakfast Cafe"], Titles(player));
        Assert.Single(Closes(player));

        // A booster with none held opens the shop's booster tab over the map.
        player.Tap("item_100000");
        player.RunSeconds(1);
        Assert.Equal(["Shop"], Titles(player));
        Assert.Single(Closes(player));

        // Its one close brings the restaurant pop-up back whole.
        player.Tap("BtnClose");
        player.RunSeconds(1);
        Assert.Equal(["Breakfast Cafe"], Titles(player));
        Assert.Single(Closes(player));
        Assert.True(player.Shows("BtnPlay"));
    }

    // The free-ruby offer belongs to the bare menu: over the map the shop's close only brings the map back.
    [Fact]
    public void Closing_the_shop_over_the_map_opens_nothing_by_itself()
    {
        using var player = OnMap();
        var before = player.Describe();
        int panels = UIController.Instance!.StackLenght;
        for (int i = 0; i < 3; i++)
        {
            player.Tap("item_100000");
            player.RunSeconds(1);
            Assert.True(player.Shows("BtnTabRubies"));
            player.Tap("BtnClose");
            player.RunSeconds(2);
            Assert.DoesNotContain(player.Look().Elements, e => e.Label == "popup_free_ruby");
            Assert.Equal(before, player.Describe());
            Assert.Equal(panels, UIController.Instance!.StackLenght);
        }
    }
}
