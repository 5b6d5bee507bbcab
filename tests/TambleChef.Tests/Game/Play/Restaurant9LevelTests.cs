using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Tests.Game.Play;

public class Restaurant9LevelTests
{
    static ChapterPlay<Restaurant9Scene> Play(int levelId) =>
        new(3, levelId, Restaurant9Scene.SceneName, (scenes, built) => Restaurant9Scene.Register(scenes, built));

    [Fact]
    public void A_player_pours_and_serves_the_first_ice_cream_of_level_3_1()
    {
        using var play = Play(1);
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        var customer = play.FirstWaitingCustomer(scene.Customers, controller);
        Assert.Equal(new[] { Restaurant9Scene.IceCream }, customer.foodOrders);

        // At level 1 only the ice-cream machine and its first cup are open.
        Assert.Single(scene.IceCreamCupsOfMachine, p => p.GameObject.ActiveSelf);
        Assert.All(scene.WaffleIrons.Concat<Machine>([scene.CakeOven, scene.CreamWhipper]), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(scene.ShavedIceBowlsOfMachine.Concat(scene.JuiceGlassesOfJuicer), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(scene.Jars, j => Assert.False(j.isIngredientUnlocked));
        Assert.False(scene.SprinklesJar.isIngredientUnlocked);

        var cup = scene.IceCreamCupsOfMachine[0];
        play.T.Tap(scene.IceCreamMachine.GameObject);
        Assert.Equal(MachineStates.Working, scene.IceCreamMachine.state);
        play.T.AdvanceGameSeconds(play.Data.GetMachineWorkTime(Restaurant9Scene.IceCreamMachineId, false) + 0.3);
        Assert.Equal(Restaurant9Scene.IceCream, cup.activeFood?.FoodId);

        play.T.Tap(cup.GameObject);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant9Scene.IceCream }, controller.servedFoods);
        Assert.Equal(6, controller.totalGold);
        Assert.Null(cup.activeFood);
    }
}
