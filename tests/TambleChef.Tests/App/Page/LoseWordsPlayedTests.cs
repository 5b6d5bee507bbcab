/*
 * Plays one lost stage per language on a single player, tapping from the gift offer through the
 * second chance's pop-up to the lose panel, and reads the texts on screen at both stops. The
 * language table feeds the theory, while a separate fact holds that table to the language panel's
 * own list.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// A stage lost on its rule, in every language: the second chance's pop-up names the broken rule clear of its close
/// button, and the lose panel's way back to the menu says so.
/// </summary>
public class LoseWordsPlayedTests
{
    public static TheoryData<string, string> Languages() => new()
    {
        { "English", "Home" }, { "Deutsch", "Menü" }, { "French", "Accueil" }, { "Indonesia", "Beranda" },
        { "Italian", "Menu" }, { "Spanish", "Inicio" }, { "Chinese", "主页" }, { "Korean", "홈" },
        { "Japanese", "ホーム" }, { "Russian", "Домой" }, { "Portuguese", "Início" }, { "Vietnamese", "Trang chủ" },
    };

    /// <summary>
    /// Both sides are sorted, so row order is free, but a missing, extra or repeated language
    /// fails.
    /// </summary>
    [Fact]
    public void Every_language_is_in_the_table() =>
        Assert.Equal(LanguagesPanel.Languages.Order(), Languages().Select(row => (string)row[0]).Order());

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_broken_rule_reads_clear_of_the_close_button_and_home_reads_as_the_way_to_the_menu(string language, string home)
    {
        using var player = PopUpStops.SecondChanceGift(language);
        player.Tap(Offers.Gift);
        player.StepUntil(() => player.Shows(Offers.Use), 60 * 3, "the second chance's use pop-up");
        player.RunSeconds(1);
        var els = player.Look().Elements;
        // Several texts can share this name, so the last on-screen match in the element list is
        // taken; no match throws.
        var title = els.Last(e => e.Kind == ViewKinds.Text && e.Name == "Title" && e.IsOnScreen());
        Assert.Equal(PageLook.Word(language, "reason_item_burn"), title.Text);
        // Both checks are joined before asserting, so one failure lists every problem found.
        var problems = LayoutCheckTests.TextsUnderButtons(language, els).Concat(LayoutCheckTests.TextBoxesUnderCloseButtons(language, els)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        player.Tap(Offers.Close);
        player.PlayUntilShown(5, Results.MainMenu);
        player.RunSeconds(2);
        var button = player.Find(Results.MainMenu)!;
        // The label is found by position, its centre lying inside the button, not by name.
        var label = player.Look().Elements.Last(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && button.Contains(e.CenterX, e.CenterY));
        Assert.Equal(home, label.Text);
    }
}
