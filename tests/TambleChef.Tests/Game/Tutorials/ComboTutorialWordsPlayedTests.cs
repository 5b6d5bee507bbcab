/*
 * Follows the combo lesson from the level map as a player would and compares the wording of its
 * hints with what happens in the kitchen. Before a tap it reads the shown message; after the tap
 * it looks at servedFoods to see that the dish named in the words is the one served. The steps
 * depend on each other, since FollowHintsUpTo continues from wherever the lesson stands.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Play;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>Level 1-2's combo lesson, played from the map: each hint's words say what its tap does.</summary>
public class ComboTutorialWordsPlayedTests
{
    /// <summary>
    /// Takes the last non-blank text element named Message, so an earlier one in the element list
    /// is passed over. Last throws when there is none, which fails the test at once.
    /// </summary>
    static string Words(Player player) =>
        RichText.Plain(player.Look().Elements.Last(e => e.Kind == ViewKinds.Text && e.Name == "Message" && !string.IsNullOrWhiteSpace(e.Text)).Text!);

    [Fact]
    public void The_lesson_counts_the_customers_and_names_each_dish_its_tap_serves()
    {
        using var player = MenuScreenStops.Hint(1, 2, "Restaurant1_2", "CharacterTutorial", "English");
        player.Focus();
        var customers = TambleChef.Engine.Objects.EngineObject.FindObjectsOfType<CustomerController>();
        // Three customers of one dish each: the words neither promise more than one dish nor fewer customers.
        Assert.Equal(3, customers.Count);
        // One order each is what makes "Three customers" also mean three serves.
        Assert.All(customers, c => Assert.Single(c.foodOrders));
        Assert.Equal("Three customers are waiting: serve them one after another!", Words(player));

        player.FollowHintsUpTo("BreadTutorial");
        player.RunSeconds(0.5);
        Assert.Equal("Tap the toast to serve it too.", Words(player));
        // The count is taken before the tap, so the check is for exactly one more dish: with 1
        // served before, 2 are expected after.
        var served = player.Level()!.servedFoods.Count;
        player.TapHint(HintTap.Shown(player.World)!);
        player.RunSeconds(0.2);
        Assert.Equal(served + 1, player.Level()!.servedFoods.Count);
        Assert.Equal(Restaurant1.Bread, player.Level()!.servedFoods[^1]);

        player.FollowHintsUpTo("JamTutorial");
        player.RunSeconds(0.5);
        Assert.Equal("Tap the jam toast to serve it right after.", Words(player));
        player.TapHint(HintTap.Shown(player.World)!);
        player.RunSeconds(0.2);
        // The newest entry is the jam toast, written as the sum of its two parts' ids.
        Assert.Equal(Restaurant1.Bread + Restaurant1.Jam, player.Level()!.servedFoods[^1]);
    }
}
