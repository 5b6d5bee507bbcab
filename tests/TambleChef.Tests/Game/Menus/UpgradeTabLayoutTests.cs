/*
 * Checks the geometry of the upgrade tabs the menu holds for the restaurants, without opening them
 * on screen. For each restaurant it pairs the record's ingredient and appliance ids with the
 * buttons of the matching tab, then looks for missing tabs, missing buttons, buttons that stick
 * out and buttons that overlap. Findings are collected as text and asserted once at the end, so
 * one run reports them all.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The upgrade tabs as the menu builds them from the restaurants' records, for every restaurant.</summary>
public class UpgradeTabLayoutTests
{
    [Fact]
    public void Every_ingredient_and_appliance_of_every_restaurant_has_a_button_whole_inside_its_tab_and_clear_of_the_others()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(), seconds: 0.5);
        var detail = player.World.FindObjectOfType<DetailPanelController>()!;
        var restaurants = KitchenSteps.Restaurants();
        var problems = new List<string>();
        foreach (var r in restaurants)
        {
            // Tabs are stored by restaurant id minus one. A missing tab gets an empty button list
            // here, so it reaches the null check below and is reported instead of throwing.
            var tabs = new (string Kind, UpgradeTab? Tab, int[] Ids, IEnumerable<Component> Buttons)[]
            {
                ("ingredient", detail.ingredientUpgrades[r.id - 1], r.ingredients.Select(i => i.id).ToArray(),
                    detail.ingredientUpgrades[r.id - 1]?.ingredientBtns ?? []),
                ("appliance", detail.machineUpgrades[r.id - 1], r.machines.Select(m => m.id).ToArray(),
                    detail.machineUpgrades[r.id - 1]?.machinesBtn ?? []),
            };
            foreach (var (kind, tab, ids, buttons) in tabs)
            {
                if (tab is null)
                {
                    problems.Add($"restaurant {r.id}: no {kind} tab");
                    continue;
                }

                // Boxes in the tab's own units, around its centre.
                var half = tab.GetComponent<UiRect>()!.Size / 2;
                var boxes = buttons.Select(b =>
                {
                    var rect = b.GetComponent<UiRect>()!;
                    // The drawn size includes the button's scale: an 80 by 80 button at scale 0.5
                    // and position (100, 0) covers (80, -20) to (120, 20).
                    var size = rect.Size * new Vector2(b.Transform.LocalScale.X, b.Transform.LocalScale.Y);
                    return (b.GameObject.Name, Min: rect.AnchoredPosition - size / 2, Max: rect.AnchoredPosition + size / 2);
                }).ToList();
                var shown = boxes.Select(b => b.Name).ToHashSet();
                // Buttons are tied to records by name alone, "Item" followed by the id.
                foreach (var id in ids.Where(id => !shown.Contains("Item" + id)))
                    problems.Add($"restaurant {r.id}: {kind} {id} has no button");
                foreach (var b in boxes.Where(b => b.Min.X < -half.X || b.Min.Y < -half.Y || b.Max.X > half.X || b.Max.Y > half.Y))
                    problems.Add($"restaurant {r.id}: {b.Name} ({b.Min} to {b.Max}) leaves its {kind} tab");
                for (int i = 0; i < boxes.Count; i++)
                {
                    // Starting after i compares each pair once and never a button with itself.
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        var (a, c) = (boxes[i], boxes[j]);
                        // Boxes overlap only if they do so on both axes. The comparisons are
                        // strict, so spans 0 to 40 and 40 to 80 merely touch and pass.
                        if (a.Min.X < c.Max.X && c.Min.X < a.Max.X && a.Min.Y < c.Max.Y && c.Min.Y < a.Max.Y)
                            problems.Add($"restaurant {r.id}: {a.Name} overlaps {c.Name}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
