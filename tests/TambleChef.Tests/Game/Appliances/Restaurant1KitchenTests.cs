/*
 * Runs restaurant 1 in its real scene to check the coffee machine, the topping jars and the dishes
 * they make. Restaurant1Play loads a level and holds the scene, the controller and the game time.
 * One test lets the scripted player finish a level and inspects what was served, the other works
 * the jars by hand on one plate.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Restaurant 1's jars and coffee machine in the real scene, played by the scripted player.</summary>
public class Restaurant1KitchenTests
{
    [Fact]
    public void At_level_2_the_coffee_machine_shows_one_cup_and_a_player_wins_serving_coffee_toast_and_jam_toast()
    {
        using var play = new Restaurant1Play(levelId: 2);
        // One frame runs before the scene is inspected, so start-up has set which cups and jars
        // are shown.
        play.T.Step();
        var group = play.Scene.Get<MultiWaterMachine>("CoffeeMachine");
        Assert.Equal(new[] { true, false, false }, group.machines.Select(m => m.GameObject.ActiveSelf).ToArray());
        Assert.Equal(new[] { true, false, false }, group.machineBodies.Select(b => b!.ActiveSelf).ToArray());
        Assert.Equal(new[] { true, false, false }, play.Scene.All<ToppingIngredient>().ToArray().Select(j => j.isIngredientUnlocked).ToArray()[..3]);
        // The jars must hold the very same plate array as the scene, not one with equal contents.
        Assert.All(play.Scene.All<ToppingIngredient>().ToArray(), j => Assert.Same(play.Scene.Plates, j.plates));

        play.PlayToResult();

        var controller = play.Controller;
        Assert.True(controller.result);
        Assert.Contains(Restaurant1.Coffee, controller.servedFoods);
        // Dish ids are sums of ingredient ids, so bread plus jam is the jam toast.
        Assert.Contains(Restaurant1.Bread + Restaurant1.Jam, controller.servedFoods);
        Assert.All(controller.servedFoods, f => Assert.Contains(f, new[] { Restaurant1.Coffee, Restaurant1.Bread, Restaurant1.Bread + Restaurant1.Jam }));
        Assert.Empty(controller.throwFoods);
        // Once the result is in, the coffee machine must have stopped playing.
        Assert.False(((Machine)group.machines[0]).IsPlaying);
    }

    [Fact]
    public void Jam_goes_on_the_toast_of_the_plate_and_cheese_on_jam_toast_but_not_on_plain_toast()
    {
        using var play = new Restaurant1Play(levelId: 9);
        play.T.AdvanceGameSeconds(4);
        var plate = play.Scene.Plates[0];
        var jam = play.Scene.Jar(Restaurant1.Jam);
        var cheese = play.Scene.Jar(Restaurant1.Cheese);
        Assert.True(cheese.isIngredientUnlocked);
        Assert.True(plate.StoreCookedFood(Restaurant1.Bread));

        // Order matters here: cheese on plain toast is refused and leaves the plate unchanged, and
        // the same jar works once jam has made the toast a jam toast.
        cheese.AddIngredient();
        Assert.False(cheese.canAddIngredient);
        Assert.Equal(Restaurant1.Bread, plate.activeFood!.FoodId);
        jam.AddIngredient();
        cheese.AddIngredient();
        Assert.Equal(Restaurant1.Bread + Restaurant1.Jam + Restaurant1.Cheese, plate.activeFood!.FoodId);
        // IngredientIds keeps the order in which the ingredients were added.
        Assert.Equal(new[] { Restaurant1.Bread, Restaurant1.Jam, Restaurant1.Cheese }, plate.activeFood.IngredientIds);
    }
}
