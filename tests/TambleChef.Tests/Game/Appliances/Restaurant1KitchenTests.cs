using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Restaurant 1's jars and coffee machine in the real scene, played by the scripted player.</summary>
public class Restaurant1KitchenTests
{
    [Fact]
    public void At_level_2_the_coffee_machine_shows_one_cup_and_a_player_wins_serving_coffee_toast_and_jam_toast()
    {
        using var play = new Restaurant1Play(levelId: 2);
        play.T.Step();
        var group = play.Scene.CoffeeGroup;
        Assert.Equal(new[] { true, false, false }, group.machines.Select(m => m.GameObject.ActiveSelf).ToArray());
        Assert.Equal(new[] { true, false, false }, group.machineBodies.Select(b => b!.ActiveSelf).ToArray());
        Assert.Equal(new[] { true, false, false }, play.Scene.Jars.Select(j => j.isIngredientUnlocked).ToArray()[..3]);
        Assert.All(play.Scene.Jars, j => Assert.Same(play.Scene.Plates, j.plates));

        play.PlayToResult();

        var controller = play.Controller;
        Assert.True(controller.result);
        Assert.Contains(Restaurant1Scene.Coffee, controller.servedFoods);
        Assert.Contains(Restaurant1Scene.Bread + Restaurant1Scene.Jam, controller.servedFoods);
        Assert.All(controller.servedFoods, f => Assert.Contains(f, new[] { Restaurant1Scene.Coffee, Restaurant1Scene.Bread, Restaurant1Scene.Bread + Restaurant1Scene.Jam }));
        Assert.Empty(controller.throwFoods);
        Assert.False(((Machine)group.machines[0]).IsPlaying);
    }

    [Fact]
    public void Jam_goes_on_the_toast_of_the_plate_and_cheese_on_jam_toast_but_not_on_plain_toast()
    {
        using var play = new Restaurant1Play(levelId: 9);
        play.T.AdvanceGameSeconds(4);
        var plate = play.Scene.Plates[0];
        var jam = play.Scene.Jar(Restaurant1Scene.Jam);
        var cheese = play.Scene.Jar(Restaurant1Scene.Cheese);
        Assert.True(cheese.isIngredientUnlocked);
        Assert.True(plate.StoreCookedFood(Restaurant1Scene.Bread));

        cheese.AddIngredient();
        Assert.False(cheese.canAddIngredient);
        Assert.Equal(Restaurant1Scene.Bread, plate.activeFood!.FoodId);
        jam.AddIngredient();
        cheese.AddIngredient();
        Assert.Equal(Restaurant1Scene.Bread + Restaurant1Scene.Jam + Restaurant1Scene.Cheese, plate.activeFood!.FoodId);
        Assert.Equal(new[] { Restaurant1Scene.Bread, Restaurant1Scene.Jam, Restaurant1Scene.Cheese }, plate.activeFood.IngredientIds);
    }
}
