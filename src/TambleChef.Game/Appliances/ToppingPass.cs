using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A jar's pass over its plates.</summary>
internal static class ToppingPass
{
    /// <summary>
    /// Offers the topping to the shown plates in order until one merges it. True when one took it, and also when no
    /// plate was shown at all (nothing refused it); false when every shown plate refused.
    /// </summary>
    public static bool Run(ServePlateController[] plates, int foodId)
    {
        var can = true;
        foreach (var plate in plates)
        {
            if (!MachineParts.Shown(plate))
            {
                continue;
            }

            if (plate.AddIngredient(foodId))
            {
                return true;
            }

            can = false;
        }

        return can;
    }
}
