/*
 * Pours and serves one ice cream in level 3-1. Play loads the kitchen for chapter 3, and the test
 * waits for the first order, confirms that the other stations are closed, starts the machine and
 * taps the filled cup. Unlike the burger, nothing has to be collected: the machine puts the
 * finished ice cream into the cup by itself.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class Restaurant9LevelTests
{
    /// <summary>
    /// Chapter number, scene name and registered builder have to belong together, since the name is
    /// what connects the load to the builder.
    /// </summary>
    static ChapterPlay<KitchenScene> Play(int levelId) =>
        new(3, levelId, "Restaurant9", (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant9", built));

    [Fact]
    public void A_player_pours_and_serves_the_first_ice_cream_of_level_3_1()
    {
        using var play = Play(1);
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        var customer = play.FirstWaitingCustomer(scene.Customers, controller);
        Assert.Equal(new[] { Restaurant9.IceCream }, customer.foodOrders);

        // At level 1 only the ice-cream machine and its first cup are open.
        Assert.Single(scene.Units<ServePlateController>("IceCreamCup"), p => p.GameObject.ActiveSelf);
        Assert.All(scene.Units<WaffleMachine>("WaffleIron").Concat<Machine>([scene.Get<CakeMachine>("CakeOven"), scene.Get<WhippedCreamMachine>("CreamWhipper")]), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(scene.Units<ServePlateController>("ShavedIceBowl").Concat(scene.Units<OrangePlate>("JuiceGlass")), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(scene.All<ToppingIngredient>().ToArray(), j => Assert.False(j.isIngredientUnlocked));
        Assert.False(scene.Get<AsparagusIngredientPlate>("Sprinkles").isIngredientUnlocked);

        var cup = scene.Units<ServePlateController>("IceCreamCup")[0];
        play.T.Tap(scene.Get<IceCreamMachine>("IceCreamMachine").GameObject);
        Assert.Equal(MachineStates.Working, scene.Get<IceCreamMachine>("IceCreamMachine").state);
        // Taken from the machine's own record, with 0.3 seconds added so that the cup is filled by
        // the time it is read.
        play.T.AdvanceGameSeconds(play.Data.GetMachineWorkTime(Restaurant9.IceCreamMachineId, false) + 0.3);
        Assert.Equal(Restaurant9.IceCream, cup.activeFood?.FoodId);

        play.T.Tap(cup.GameObject);
        play.T.Step(30);
        // Exactly one dish in the list and 6 gold show that the single tap sold the ice cream
        // once.
        Assert.Equal(new[] { Restaurant9.IceCream }, controller.servedFoods);
        Assert.Equal(6, controller.totalGold);
        Assert.Null(cup.activeFood);
    }
}
