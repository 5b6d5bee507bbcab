/*
 * Walks through the shop's tabs in one language per case, starting from a saved game on the menu,
 * and gathers what the layout check reports so that a failing case lists the problems of the whole
 * walk at once.
 */
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The shop opened by taps from the menu, each of its tabs as a player reads it in every language.</summary>
public class ShopScreenWordsTests
{
    public static TheoryData<string> Languages() => new(TambleChef.Game.Menus.LanguagesPanel.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_tab_of_the_shop_is_laid_out_with_words_no_smaller_than_the_floor(string language)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2), strings: PopUpStops.Language(language));
        var problems = new List<string>();
        player.OpenShop();
        foreach (var tab in TambleChef.Tests.App.Page.ShopStops.Tabs)
        {
            player.Tap(tab);
            player.RunSeconds(0.5);
            var look = player.Look();
            problems.AddRange(LayoutCheckTests.Check(language + " " + tab, look, new HashSet<string>()));
        }

        // Distinct shortens only the printed list; the number in front of it still counts repeats.
        Assert.True(problems.Count == 0, $"{problems.Count} problem(s):\n" + string.Join("\n", problems.Distinct()));
    }
}
