/*
 * Searches the kitchen in a fixed sequence and returns at the first match, so the order of the
 * checks is the priority. Food that is wanted as it stands comes first, on plates and then in
 * appliances. After that Find goes through the customers in list order and tries every step for
 * one order before looking at the next. It only reports a target and an animation name, or null
 * when nothing fits.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;

namespace TambleChef.Game.Play;

/// <summary>
/// The most useful next tap for an idle player, in priority order: a plate to serve, a finished appliance to
/// empty, a topping that completes an order, then for an order's first ingredient a finished appliance, the
/// holder that feeds an empty appliance, or a burned appliance to clear.
/// </summary>
public static class IdleHint
{
    public const string Click = "click";
    public const string ClickBurned = "click_2";

    public static (Transform Target, string Animation)? Find(
        IReadOnlyList<CustomerController> customers, Func<int, bool> wanted,
        IReadOnlyList<ServePlateController> plates, IReadOnlyList<ToppingIngredient> toppings,
        IReadOnlyList<Machine> machines, IReadOnlyList<IngredientHolder> holders)
    {
        var snapshot = customers.ToArray();

        foreach (var plate in plates)
        {
            if (Live(plate) && plate.activeFood is { } food && wanted(food.FoodId))
            {
                return (plate.Transform, Click);
            }
        }

        // Foods that share an id with a live holder are ingredients still to be plated, so the
        // next loop leaves them to the per-order search, which checks for an empty plate.
        var holderIds = new HashSet<int>();
        foreach (var holder in holders)
        {
            if (Live(holder))
            {
                holderIds.Add(holder.id);
            }
        }

        foreach (var machine in machines)
        {
            if (Live(machine) && machine.state == MachineStates.Completed && !holderIds.Contains(machine.foodId) && wanted(machine.foodId))
            {
                return (machine.Transform, Click);
            }
        }

        var anyEmptyPlate = plates.Any(p => Live(p) && p.activeFood is null);
        foreach (var customer in snapshot)
        {
            if (!Live(customer))
            {
                continue;
            }

            // An early order's last resort beats a later order's first choice: its burned
            // appliance is returned before the next order's topping is looked at.
            foreach (var order in customer.activeProducts.ToArray())
            {
                var ingredients = order.foodBase.ingredientIds;
                if (ingredients.Length == 0)
                {
                    continue;
                }

                var first = ingredients[0];
                var dishId = order.FoodId;
                foreach (var plate in plates)
                {
                    if (!Live(plate) || plate.activeFood is not { } food || food.IngredientIds.Length == 0 || food.IngredientIds[0] != first)
                    {
                        continue;
                    }

                    foreach (var jar in toppings)
                    {
                        // Dish ids add up: with food 100 on the plate, a jar of 20 fits only an
                        // order for dish 120.
                        if (Live(jar) && jar.foodId + food.FoodId == dishId)
                        {
                            return (jar.Transform, Click);
                        }
                    }
                }

                // Starting a first ingredient needs a free plate, so without one the finished,
                // empty and burned appliances are all passed over for this order.
                if (!anyEmptyPlate)
                {
                    continue;
                }

                if (FirstMachine(machines, first, MachineStates.Completed) is { } finished)
                {
                    return (finished.Transform, Click);
                }

                foreach (var machine in machines)
                {
                    if (!Live(machine) || machine.foodId != first || machine.state != MachineStates.Standby)
                    {
                        continue;
                    }

                    // An empty appliance alone gives no hint; the tap goes to its holder, which
                    // must also be active in the scene.
                    var holder = holders.FirstOrDefault(h => Live(h) && h.id == first && h.GameObject.ActiveInHierarchy);
                    if (holder is not null)
                    {
                        return (holder.Transform, Click);
                    }
                }

                if (FirstMachine(machines, first, MachineStates.Burned) is { } burned)
                {
                    return (burned.Transform, ClickBurned);
                }
            }
        }

        return null;
    }

    private static Machine? FirstMachine(IReadOnlyList<Machine> machines, int foodId, MachineStates state) =>
        machines.FirstOrDefault(m => Live(m) && m.foodId == foodId && m.state == state);

    /// <summary>
    /// A reference that is not null can still fail here, so call this before reading a component's
    /// other members.
    /// </summary>
    private static bool Live(Component? c) => c is not null && c.IsAlive;
}
