using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Tests.Game.Play;

public class Restaurant8LevelTests
{
    static ChapterPlay<Restaurant8Scene> Play(int levelId) =>
        new(2, levelId, Restaurant8Scene.SceneName, (scenes, built) => Restaurant8Scene.Register(scenes, built));

    [Fact]
    public void A_player_makes_and_serves_the_first_burger_of_level_2_1()
    {
        using var play = Play(1);
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        var customer = play.FirstWaitingCustomer(scene.Customers, controller);
        Assert.Equal(new[] { Restaurant8Scene.Burger }, customer.foodOrders);

        // At level 1 only the burger corner is open.
        Assert.Single(scene.Plates, p => p.GameObject.ActiveSelf);
        Assert.Single(scene.SteakGrills, g => g.GameObject.ActiveSelf);
        Assert.All(scene.SausageGrills.Concat<Machine>(scene.LobsterPots).Concat(scene.SodaGroup.machines), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(scene.FriesPlatesOfFryer.Concat(scene.LobsterPlates), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(scene.HotDogBuns.isIngredientUnlocked);
        Assert.All(scene.Jars, j => Assert.False(j.isIngredientUnlocked));

        var plate = scene.Plates[0];
        play.T.Tap(scene.BurgerBuns.GameObject);
        Assert.Equal(Restaurant8Scene.BurgerBun, plate.activeFood?.FoodId);

        var grill = scene.SteakGrills[0];
        play.T.Tap(scene.SteakHolder.GameObject);
        Assert.Equal(MachineStates.Working, grill.state);
        play.T.AdvanceGameSeconds(play.Data.GetMachineWorkTime(Restaurant8Scene.SteakGrillId, false) + 0.2);
        Assert.Equal(MachineStates.Completed, grill.state);

        play.T.Tap(grill.GameObject);
        Assert.Equal(MachineStates.Standby, grill.state);
        Assert.Equal(Restaurant8Scene.Burger, plate.activeFood?.FoodId);

        play.T.Tap(plate.GameObject);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant8Scene.Burger }, controller.servedFoods);
        Assert.Equal(10, controller.totalGold);
        Assert.Null(plate.activeFood);
    }
}
