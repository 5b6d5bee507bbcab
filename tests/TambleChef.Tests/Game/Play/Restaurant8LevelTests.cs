/*
 * Makes and serves one burger in level 2-1 by tapping each station in turn. Play loads the kitchen
 * for chapter 2, and the test waits for the first customer, confirms which stations are open and
 * then cooks the order. The bun has to be on the plate before the steak is taken off the grill,
 * because the burger is put together there.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class Restaurant8LevelTests
{
    /// <summary>
    /// The callback registers the scene builder under the same name that is loaded, and built
    /// passes the finished scene back to the ChapterPlay.
    /// </summary>
    static ChapterPlay<KitchenScene> Play(int levelId) =>
        new(2, levelId, "Restaurant8", (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant8", built));

    [Fact]
    public void A_player_makes_and_serves_the_first_burger_of_level_2_1()
    {
        using var play = Play(1);
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        var customer = play.FirstWaitingCustomer(scene.Customers, controller);
        Assert.Equal(new[] { Restaurant8.Burger }, customer.foodOrders);

        // At level 1 only the burger corner is open.
        Assert.Single(scene.Plates, p => p.GameObject.ActiveSelf);
        Assert.Single(scene.Units<GrillPorkMachine>("SteakGrill"), g => g.GameObject.ActiveSelf);
        Assert.All(scene.Units<SausageMachine>("SausageGrill").Concat<Machine>(scene.Units<LobsterMachine>("LobsterPot")).Concat(scene.Get<MultiMachineController>("SodaFountain").machines), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(scene.Units<ServePlateController>("FriesPlate").Concat(scene.Units<ServePlateController>("Plates270")), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(scene.Get<BunMachine>("HotDogBuns").isIngredientUnlocked);
        // With every topping locked, the plain burger is the only thing this corner can produce.
        Assert.All(scene.All<ToppingIngredient>().ToArray(), j => Assert.False(j.isIngredientUnlocked));

        var plate = scene.Plates[0];
        play.T.Tap(scene.Get<BunMachine>("BurgerBuns").GameObject);
        Assert.Equal(Restaurant8.BurgerBun, plate.activeFood?.FoodId);

        var grill = scene.Units<GrillPorkMachine>("SteakGrill")[0];
        play.T.Tap(scene.Get<IngredientHolder>("SteakTray").GameObject);
        Assert.Equal(MachineStates.Working, grill.state);
        // The work time is read from the data, so a changed record doesn't break the test; the
        // extra 0.2 seconds carry it past the finish.
        play.T.AdvanceGameSeconds(play.Data.GetMachineWorkTime(Restaurant8.SteakGrillId, false) + 0.2);
        Assert.Equal(MachineStates.Completed, grill.state);

        // This tap empties the grill and turns the bun on the plate into a burger in one go.
        play.T.Tap(grill.GameObject);
        Assert.Equal(MachineStates.Standby, grill.state);
        Assert.Equal(Restaurant8.Burger, plate.activeFood?.FoodId);

        play.T.Tap(plate.GameObject);
        // Half a second of frames lets the dish reach the customer before the sale is checked.
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant8.Burger }, controller.servedFoods);
        Assert.Equal(10, controller.totalGold);
        Assert.Null(plate.activeFood);
    }
}
