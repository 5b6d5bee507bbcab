using TambleChef.Engine.View;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// The booster lesson's free booster in the shop, played from level 1-3's map as a newcomer meets it: the lesson's
/// words clear of the shop's title, and once the booster is taken, words telling how to close the shop.
/// </summary>
public class FreeBoosterShopWordsTests
{
    public static TheoryData<string> Languages() => new(TambleChef.Game.Menus.LanguagesPanel.Languages);

    static bool Meet(ViewElement a, ViewElement b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    static ViewElement ShopTitle(Player player, string language) =>
        player.Look().Elements.Last(e => e.Name == "Title" && e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Text == PageLook.Word(language, "ui_shop"));

    /// <summary>The free booster's pointer in the shop, reached by the lesson's own way: the map's buy lesson opens the shop.</summary>
    internal static Player AtTheFreeBooster(string language)
    {
        var player = MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0), strings: PopUpStops.Language(language));
        player.Tap("Restaurant1");
        player.StepUntil(() => player.Shows("Mask"), 120, "the buy lesson");
        player.Tap("Mask");
        player.RunSeconds(0.5);
        player.StepUntil(() => player.Shows("Mask") && player.Shows("BtnTabItems"), 120, "the free booster's pointer");
        player.RunSeconds(0.5);
        return player;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_lessons_words_stay_clear_of_the_title_and_after_the_take_the_shop_says_how_to_close_it_until_it_closes(string language)
    {
        using var player = AtTheFreeBooster(language);
        var words = player.Look().Elements.Last(e => e.Name == "Message" && e.IsOnScreen());
        var title = ShopTitle(player, language);
        Assert.False(Meet(words, title), $"{language}: the lesson's \"{words.Text}\" {words.X},{words.Y} {words.W}x{words.H} meets the shop's title {title.X},{title.Y} {title.W}x{title.H}");
        var close = PageLook.Word(language, "tut_close_shop");
        Assert.False(player.Look().Elements.Any(e => e.Text == close && e.IsOnScreen()), "the closing words came before the take");

        player.Tap("Mask"); // the free copy
        player.RunSeconds(1);
        var note = player.Look().Elements.LastOrDefault(e => e.Text == close && e.IsOnScreen());
        Assert.True(note is not null, $"{language}: after the free booster nothing says how to close the shop:\n{player.Describe()}");
        var cross = player.Look().Elements.Last(e => e.Name == "BtnClose" && e.IsOnScreen());
        Assert.True(Math.Abs(note!.CenterY - cross.CenterY) < 120 && Math.Abs(note.CenterX - cross.CenterX) < 600, $"{language}: \"{close}\" is not beside the cross");
        var problems = LayoutCheckTests.Check(language, player.Look(), new HashSet<string>()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        player.TapOnScreen("BtnClose");
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnTabItems"), "the shop did not close");
        Assert.False(player.Look().Elements.Any(e => e.Text == close && e.IsOnScreen()), $"{language}: \"{close}\" stays after the shop closed");
    }
}
