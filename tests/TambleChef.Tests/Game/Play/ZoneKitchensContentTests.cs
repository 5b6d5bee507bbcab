/*
 * Compares the built-in kitchen files of restaurants 5 to 12 with the concrete Machine subclasses
 * that reflection finds, so a newly added appliance class fails here until two of those kitchens
 * hold it.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Play;

/// <summary>The kitchens of zones 1 and 2 (restaurants 5 to 12) between them use every appliance class twice.</summary>
public class ZoneKitchensContentTests
{
    [Fact]
    public void Every_appliance_class_but_the_pizza_oven_stands_in_at_least_two_kitchens_of_restaurants_5_to_12()
    {
        var files = KitchenFiles.BuiltIn;
        var kitchens = files.KitchenNames.Select(files.Kitchen).Where(k => k.chapter is >= 5 and <= 12).ToList();
        Assert.Equal(8, kitchens.Count);
        // A count of eight alone would pass with one chapter doubled and another missing, such as
        // 5, 5, 7 to 12.
        Assert.Equal(Enumerable.Range(5, 8), kitchens.Select(k => k.chapter).Order());

        // Except and Concat adjust the reflected names: WaterMachine drops out, while classes that
        // reflection may not return are added by hand. Distinct then removes a name that came in
        // both ways.
        var classes = typeof(Machine).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Machine)) && !t.IsAbstract && t != typeof(PizzaMachine))
            .Select(t => t.Name)
            // The drink units stand inside their groups; the juicer is the marker on a tap appliance.
            .Except([nameof(WaterMachine), nameof(OrangeJuiceMachine)])
            .Concat([nameof(MultiWaterMachine), nameof(MultiMachineController), nameof(OrangeJuiceMachine), nameof(ToppingIngredient),
                nameof(AsparagusIngredientPlate), nameof(BunMachine), nameof(YakitoriServePlateController), nameof(OrangePlate)])
            .Distinct()
            .ToList();
        // A kitchen counts once, however many of its appliances match by class or by marker.
        int KitchensWith(string name) => kitchens.Count(k => k.appliances.Any(p => p.@class == name || p.marker == name));

        var scarce = classes.Where(c => KitchensWith(c) < 2).Select(c => $"{c} ({KitchensWith(c)})").ToList();
        Assert.True(scarce.Count == 0, "In fewer than two kitchens of restaurants 5 to 12: " + string.Join(", ", scarce));
        Assert.Equal(0, KitchensWith(nameof(PizzaMachine)));
    }
}
