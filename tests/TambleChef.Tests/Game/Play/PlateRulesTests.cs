/*
 * Tests what a plate accepts, how its dish changes, and where dishes go when they leave it.
 * Kitchen supplies plates, a toaster, a bin and a food pool; objects are created first and Start
 * is called before they are used. Food arrives from StoreCookedFood or from a machine's ServeFood,
 * changes through AddIngredient, and leaves through a double tap or DisposeFood. Dishes that leave
 * go back to a shared pool and are used again, so several tests compare object identity and not
 * just ids.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Appliances;

namespace TambleChef.Tests.Game.Play;

public class PlateRulesTests
{
    [Fact]
    public void Store_on_an_empty_plate_only_and_the_tap_area_follows_the_dish()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        k.Start();
        var area = plate.GetComponent<BoxCollider2D>()!;
        // The tap area is off while the plate is empty, so an empty plate does not catch taps.
        Assert.False(area.Enabled);

        Assert.True(plate.StoreCookedFood(1100));
        Assert.True(area.Enabled);
        var first = plate.activeFood;
        Assert.Equal(1100, first!.FoodId);
        Assert.Same(plate.Transform, first.Transform.Parent);

        // A full plate refuses the food and keeps the very same dish object.
        Assert.False(plate.StoreCookedFood(1200));
        Assert.Same(first, plate.activeFood);
    }

    [Fact]
    public void Merging_an_ingredient_replaces_the_dish_and_pools_the_old_one()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        k.Start();
        // An ingredient needs a dish to go on, so an empty plate refuses it.
        Assert.False(plate.AddIngredient(5));

        plate.StoreCookedFood(1100);
        var toast = plate.activeFood!;
        Assert.True(plate.AddIngredient(5));
        // The merged dish is a different food object. The toast it replaces is switched off and
        // kept in the pool for later use.
        Assert.Equal(1105, plate.activeFood!.FoodId);
        Assert.Equal(new[] { 1100, 5 }, plate.activeFood.IngredientIds);
        Assert.False(toast.GameObject.ActiveSelf);
        Assert.Contains(toast, k.Foods.foodsPool);

        // Jam toast + cheese is a dish (1165), jam toast + butter is not.
        Assert.False(plate.AddIngredient(15));
        Assert.Equal(1105, plate.activeFood.FoodId);
        // A refused ingredient leaves the dish open to others: 1105 still takes 60 and becomes
        // 1165.
        Assert.True(plate.AddIngredient(60));
        Assert.Equal(1165, plate.activeFood.FoodId);
    }

    [Fact]
    public void Finished_food_goes_to_the_first_active_empty_plate_and_with_none_free_the_first_plate_hops()
    {
        using var k = new Kitchen();
        var hidden = k.Plate(-2, "Hidden");
        var a = k.Plate(0);
        var b = k.Plate(2);
        // Hidden comes first in the toaster's plate list. That shows both that serving skips
        // inactive plates and which plate hops when there is no room.
        var toaster = k.Toaster(0, hidden, a, b);
        k.Start();
        hidden.GameObject.SetActive(false);

        // Round one fills a, round two fills b, and round three finds no room. 3.05 s is enough to
        // finish a toast.
        for (var round = 0; round < 3; round++)
        {
            Assert.True(toaster.FillIngredent());
            k.Seconds(3.05);
            Assert.Equal(MachineStates.Completed, toaster.state);
            toaster.ServeFood();
        }

        Assert.Null(hidden.activeFood);
        Assert.Equal(1100, a.activeFood!.FoodId);
        Assert.Equal(1100, b.activeFood!.FoodId);

        // Third toast: no plate free, so it stays finished and the first plate of the list hops, hidden or not.
        Assert.Equal(MachineStates.Completed, toaster.state);
        // The hop is read against the rest position: a few frames in, the plate is higher and
        // nearer the camera, and 0.3 s later it is back within rounding.
        var rest = hidden.RestPosition;
        k.T.Step(3);
        Assert.True(hidden.Transform.LocalPosition.Y > rest.Y);
        Assert.True(hidden.Transform.LocalPosition.Z < -1f);
        k.Seconds(0.3);
        Assert.True(Vector3.Distance(rest, hidden.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void An_unwanted_dish_bounces_on_the_first_tap_and_is_thrown_on_a_second_within_half_a_second()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        // Throwing a dish away needs a bin in the kitchen.
        k.Bin();
        k.Start();
        plate.StoreCookedFood(1100);
        var dish = plate.activeFood!;
        var animator = dish.GetComponent<TambleChef.Engine.Animation.FrameAnimator>()!;

        k.Tap(plate);
        Assert.Same(dish, plate.activeFood);
        Assert.Equal(FoodAnimatorController.FoodAppear, animator.State);

        // 0.5 s or more later the window has closed: another bounce, which restarts it.
        k.Seconds(0.5);
        k.Tap(plate);
        Assert.Same(dish, plate.activeFood);

        // This tap comes 0.3 s after the second bounce but 0.8 s after the first. It throws the
        // dish only because the second bounce restarted the window.
        k.Seconds(0.3);
        k.Tap(plate);
        Assert.Null(plate.activeFood);
        Assert.False(plate.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Contains("bin_open", LevelServices.Current.sfx);
    }

    [Fact]
    public void A_reused_dish_starts_with_a_fresh_throw_window()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        k.Bin();
        k.Start();
        plate.StoreCookedFood(1100);
        var dish = plate.activeFood!;
        // Two taps with no time between them throw the dish, which puts it in the pool.
        k.Tap(plate);
        k.Tap(plate);
        Assert.Null(plate.activeFood);

        // At once back on the plate from the pool: the first tap on it only bounces it.
        Assert.True(plate.StoreCookedFood(1100));
        Assert.Same(dish, plate.activeFood);
        // If the old window stayed with the pooled dish, this single tap would throw it away.
        k.Tap(plate);
        Assert.Same(dish, plate.activeFood);
    }

    [Fact]
    public void Pool_reuses_the_oldest_returned_dish_of_the_id_and_unknown_ids_make_nothing()
    {
        using var k = new Kitchen();
        var a = k.Plate(0);
        var b = k.Plate(2);
        k.Start();
        a.StoreCookedFood(1100);
        b.StoreCookedFood(1100);
        var first = a.activeFood!;
        var second = b.activeFood!;
        // The order of disposal decides the order of reuse: first goes in first and comes out
        // first.
        first.DisposeFood();
        second.DisposeFood();
        // Clears the plates by hand so that neither still points to a dish now in the pool.
        a.activeFood = b.activeFood = null;

        Assert.Same(first, k.Foods.SpawnFoodById(1100, b.Transform));
        Assert.Same(b.Transform, first.Transform.Parent);
        Assert.Same(second, k.Foods.SpawnFoodById(1100, a.Transform));
        Assert.Null(k.Foods.SpawnFoodById(4242, a.Transform));
        // Success must not be reported while the plate is left empty.
        Assert.False(a.StoreCookedFood(4242) && a.activeFood is null);
    }
}
