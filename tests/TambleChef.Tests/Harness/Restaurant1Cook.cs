using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Harness;

/// <summary>
/// What a player who reads restaurant 1's kitchen taps next: a plate holding a wanted dish, wanted coffee that is
/// ready, a topping a plate's dish still lacks, finished toast when a plate is free, bread when toast is missing.
/// It only reads the kitchen of the current world; the caller taps the object through the hit test.
/// </summary>
public static class Restaurant1Cook
{
    /// <summary>The object to tap, or null when the player should wait.</summary>
    public static GameObject? NextTap()
    {
        var waiting = EngineObject.FindObjectsOfType<CustomerController>().Where(c => c.isWaiting).ToList();
        int Wanted(int foodId) => waiting.Sum(c => c.foodOrders.Count(f => f == foodId));
        var plates = EngineObject.FindObjectsOfType<ServePlateController>().Where(p => p.GameObject.ActiveInHierarchy).ToList();
        int OnPlates(int foodId) => plates.Count(p => p.activeFood?.FoodId == foodId);
        static bool IsToast(int foodId) => KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == foodId && d.ingredientIds[0] == Restaurant1.Bread);

        foreach (var plate in plates)
        {
            if (plate.activeFood is { } dish && Wanted(dish.FoodId) > 0) return plate.GameObject;
        }

        var coffee = EngineObject.FindObjectOfType<MultiWaterMachine>();
        if (coffee is not null && Wanted(Restaurant1.Coffee) > 0
            && coffee.machines.Any(m => m.GameObject.ActiveSelf && m.state == MachineStates.Completed))
        {
            return coffee.GameObject;
        }

        foreach (var plate in plates)
        {
            if (plate.activeFood is not { } dish) continue;
            foreach (var jar in EngineObject.FindObjectsOfType<ToppingIngredient>().Where(j => j.isIngredientUnlocked && j.GameObject.ActiveInHierarchy))
            {
                var made = dish.FoodId + jar.foodId;
                if (KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == made) && Wanted(made) > OnPlates(made)) return jar.GameObject;
            }
        }

        var toasters = EngineObject.FindObjectsOfType<BreadMachine>().Where(t => t.GameObject.ActiveSelf).ToList();
        if (plates.Any(p => p.activeFood is null) && toasters.FirstOrDefault(t => t.state == MachineStates.Completed) is { } done)
        {
            return done.GameObject;
        }

        int toastWanted = waiting.Sum(c => c.foodOrders.Count(IsToast));
        int toastInHand = toasters.Count(t => t.state is MachineStates.Working or MachineStates.Completed)
            + plates.Count(p => p.activeFood is { } d && IsToast(d.FoodId));
        if (toasters.Any(t => t.state == MachineStates.Standby) && toastWanted > toastInHand)
        {
            return EngineObject.FindObjectsOfType<IngredientHolder>().FirstOrDefault(h => h.machines.Any(m => m is BreadMachine))?.GameObject;
        }

        return null;
    }

    /// <summary>Taps what <see cref="NextTap"/> names, through the hit test; false when the player should wait.</summary>
    public static bool CookOneMove(this Harness.Player player)
    {
        if (NextTap() is not { } target) return false;
        player.TapObject(target);
        return true;
    }
}
