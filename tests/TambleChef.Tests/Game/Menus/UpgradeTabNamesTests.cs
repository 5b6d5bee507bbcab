/*
 * Taps through the items of both upgrade tabs of one restaurant and checks that the name and
 * captions shown for each are readable. The ids come from the restaurant's record, and each tap is
 * followed by a fresh snapshot for LayoutCheckTests to inspect.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>Every restaurant's upgrade tabs, each item tapped in turn: its name and rows read whole, nothing drawn over them.</summary>
public class UpgradeTabNamesTests
{
    public static TheoryData<int> Restaurants() => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void Every_items_name_on_both_upgrade_tabs_is_clear_of_the_grid(int chapter)
    {
        using var player = MenuScreenStops.UpgradeTabOf(chapter, "BtnMachineUpgrade", "English");
        var problems = new List<string>();
        var record = KitchenSteps.Restaurants().First(r => r.id == chapter);
        var names = 0;
        foreach (var (tab, ids) in new[] { ("BtnMachineUpgrade", record.machines.Select(m => m.id)), ("BtnIngredientUpgrade", record.ingredients.Select(g => g.id)) })
        {
            // The player already starts on the appliance tab, so only the ingredient tab needs a
            // tap.
            if (tab != "BtnMachineUpgrade")
            {
                player.Tap(tab);
                player.RunSeconds(1.5);
            }

            foreach (var id in ids)
            {
                // Items not on screen are skipped; the count kept in names stops the test from
                // passing on skips alone.
                if (player.FindOnScreen("Item" + id) is null)
                    continue;
                player.Tap("Item" + id);
                player.RunSeconds(0.2);
                var snapshot = player.Look();
                var name = snapshot.Elements.Last(e => e.Name == "Name");
                Assert.False(string.IsNullOrWhiteSpace(name.Text), $"item {id} of restaurant {chapter} shows no name");
                names++;
                problems.AddRange(LayoutCheckTests.Check($"restaurant {chapter} item {id}", snapshot, new HashSet<string>())
                    .Where(p => p.Contains("text Name ", StringComparison.Ordinal) || p.Contains("text Caption ", StringComparison.Ordinal)));
            }
        }

        // The count covers both tabs, while the minimum is the number of appliances.
        Assert.True(names >= record.machines.Length, $"restaurant {chapter}: only {names} items could be tapped: {player.Describe()}");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
