/*
 * Plays two opening levels through their real kitchen scenes and checks that tapping one kind of
 * dish is enough to win. Each test builds a scene and hands PlayToResult a local Move function
 * that looks at the kitchen, makes at most one tap and reports whether it did. PlayToResult
 * repeats that look, steps the game when there is nothing to tap, and returns once a win or lose
 * panel shows. The tests then read result, gold and served foods from the controller. The order of
 * checks inside Move matters, because dishes nearest to being served come first.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.Harness;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Play;

/// <summary>The first level of each new restaurant can be won by a player tapping through its own kitchen.</summary>
public class NewRestaurantWinTests
{
    /// <summary>Plays until the level has a result, refusing continue offers; one move per look at the kitchen.</summary>
    static void PlayToResult<TScene>(ChapterPlay<TScene> play, GameController controller, Func<bool> move) where TScene : class
    {
        // Number of offers already turned down. The offers list keeps growing, so a count above
        // this value means a new offer is open.
        var refused = 0;
        // Bounds the loop at 18000 looks, so a level that never ends fails with an exception
        // instead of hanging.
        for (var frame = 0; frame < 60 * 300; frame++)
        {
            if (controller.itemPanel!.offers.Count > refused)
            {
                play.T.RefuseOffer();
                refused = controller.itemPanel.offers.Count;
            }

            // A result alone is not enough to stop. One of the two end panels must also be on
            // screen.
            if (controller.result is not null && (controller.winPanel!.shown || controller.losePanel!.shown))
            {
                return;
            }

            // After a tap the kitchen is looked at again without the five-frame step, so several
            // taps can follow each other closely.
            if (controller.isPlaying && move())
            {
                continue;
            }

            play.T.Step(5);
        }

        throw new Xunit.Sdk.XunitException("No result");
    }

    /// <summary>
    /// Counts dishes, not customers: one waiting customer ordering two burgers and another ordering
    /// one give 3. Customers who are not waiting add nothing.
    /// </summary>
    static int Wanted(CustomerFactory customers, int foodId) =>
        customers.activeCustomers.Where(c => c.isWaiting).Sum(c => c.foodOrders.Count(f => f == foodId));

    [Fact]
    public void Level_2_1_is_won_on_burgers_alone()
    {
        using var play = new ChapterPlay<KitchenScene>(2, 1, "Restaurant8", (s, b) => KitchenSceneBuilder.Register(s, "Restaurant8", b));
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        // The filter is deferred, so each look tests again which plates are active.
        var plates = scene.Plates.Where(p => p.GameObject.ActiveInHierarchy);
        var grills = scene.Units<GrillPorkMachine>("SteakGrill").Where(g => g.GameObject.ActiveSelf);
        play.T.Step();

        bool Move()
        {
            // Serving comes first because it frees a plate for the next bun.
            var wanted = Wanted(scene.Customers, Restaurant8.Burger);
            if (wanted > 0 && plates.FirstOrDefault(p => p.activeFood?.FoodId == Restaurant8.Burger) is { } ready)
            {
                play.T.Tap(ready.GameObject);
                return true;
            }

            // A finished steak is taken off only when a bun is there to receive it.
            var buns = plates.Count(p => p.activeFood?.FoodId == Restaurant8.BurgerBun);
            if (buns > 0 && grills.FirstOrDefault(g => g.state == MachineStates.Completed) is { } done)
            {
                play.T.Tap(done.GameObject);
                return true;
            }

            // Finished steaks still on a grill count as cooking, since each will need a bun. With
            // 2 burgers wanted and 1 bun laid, one steak is started; the next look finds cooking
            // at 1 and starts no more. This cap keeps steaks from waiting on the grill until they
            // burn, which the test checks at the end.
            var cooking = grills.Count(g => g.state is MachineStates.Working or MachineStates.Completed);
            if (cooking < Math.Min(wanted, buns) && grills.Any(g => g.state == MachineStates.Standby))
            {
                play.T.Tap(scene.Get<IngredientHolder>("SteakTray").GameObject);
                return true;
            }

            // Buns are laid up to the number of burgers wanted, so plates are not filled ahead of
            // demand.
            if (buns < wanted && plates.Any(p => p.activeFood is null))
            {
                play.T.Tap(scene.Get<BunMachine>("BurgerBuns").GameObject);
                return true;
            }

            return false;
        }

        PlayToResult(play, controller, Move);
        Assert.True(controller.result);
        // The first entry of objective is the gold the level asks for.
        Assert.True(controller.totalGold >= play.Level.objective[0]);
        Assert.All(controller.servedFoods, f => Assert.Equal(Restaurant8.Burger, f));
        Assert.Empty(controller.burnedFoods);
    }

    [Fact]
    public void Level_3_1_is_won_on_ice_cream_alone()
    {
        using var play = new ChapterPlay<KitchenScene>(3, 1, "Restaurant9", (s, b) => KitchenSceneBuilder.Register(s, "Restaurant9", b));
        var scene = play.Scene;
        var controller = scene.Frame.Controller;
        var cups = scene.Units<ServePlateController>("IceCreamCup").Where(p => p.GameObject.ActiveInHierarchy);
        play.T.Step();

        bool Move()
        {
            var wanted = Wanted(scene.Customers, Restaurant9.IceCream);
            if (wanted > 0 && cups.FirstOrDefault(p => p.activeFood?.FoodId == Restaurant9.IceCream) is { } ready)
            {
                play.T.Tap(ready.GameObject);
                return true;
            }

            // Reached when no filled cup can be served. The machine is started only from standby
            // and with an empty cup to pour into.
            if (wanted > 0 && scene.Get<IceCreamMachine>("IceCreamMachine").state == MachineStates.Standby && cups.Any(p => p.activeFood is null))
            {
                play.T.Tap(scene.Get<IceCreamMachine>("IceCreamMachine").GameObject);
                return true;
            }

            return false;
        }

        PlayToResult(play, controller, Move);
        Assert.True(controller.result);
        Assert.True(controller.totalGold >= play.Level.objective[0]);
        Assert.All(controller.servedFoods, f => Assert.Equal(Restaurant9.IceCream, f));
    }
}
