/*
 * Taps through pop-ups with a simulated player and checks their words, pictures, sizes and places
 * from the element list, with no browser. Three tests start from a saved game at the menu; the
 * first-win test starts a new game and plays a level. RunSeconds follows the taps so that panels
 * can open or close before they are read. The shared layout check, or parts of it, then looks for
 * problems on the screen reached.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.App.Page;

/// <summary>Pop-ups reached by taps from the App's start: each says what it is with words and pictures, and the layout check finds nothing on it.</summary>
public class PopUpsPlayedTests
{
    /// <summary>
    /// Checks the whole screen as it stands at the call, with no exceptions, so it has to be called
    /// while the pop-up is still open.
    /// </summary>
    static List<string> LayoutProblems(Player player) =>
        LayoutCheckTests.Check("screen", player.Look(), new HashSet<string>()).ToList();

    [Fact]
    public void The_free_ruby_offer_after_the_shop_closes_says_and_shows_what_it_gives()
    {
        // The offer appears once the shop has been opened and closed again without a purchase.
        using var player = Menu.ToMenu(Menu.Save());
        player.Tap("BtnShop");
        player.RunSeconds(1);
        player.Tap("BtnClose");
        player.RunSeconds(1);
        var frame = Last(player, e => e.Label == "popup_free_ruby");
        Assert.True(player.ShowsText("Free rubies"));
        var picture = Last(player, e => e.Label == "icon_ruby");
        Assert.True(Inside(picture, frame));
        // The text carries a plus sign, which is removed before parsing: "+3" becomes 3. A missing
        // sign would pass here, since TrimStart then changes nothing.
        var amount = int.Parse(player.TextOf("Amount")!.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(amount, 2, 4);
        // The offer must also be usable, so its video button has to accept a tap as well as be
        // drawn.
        Assert.True(player.Find("BtnVideo")!.Interactable);
        Assert.Empty(LayoutProblems(player));
    }

    [Fact]
    public void The_save_progress_panel_closes_with_a_small_cross()
    {
        using var player = Menu.ToMenu(Menu.Save());
        player.OpenSettings();
        player.Tap("BtnSaveProgress");
        player.RunSeconds(1);
        Assert.True(player.Shows("popup_login"));
        Assert.True(player.ShowsText("Log in to keep your progress safe on every device"));
        // This part of the layout check is run by itself on the panel's elements, in addition to
        // the words asserted above.
        Assert.Empty(LayoutCheckTests.PopUpsOfButtonsAlone("save progress", player.Look().Elements));
        var close = player.Find(SignInViews.CloseButtonName)!;
        // Label and kind are compared as a pair, so a failure shows both values together.
        Assert.Equal(("btn_close", ViewKinds.Button), (close.Label, close.Kind));
        Assert.InRange(close.W, 60, 120);
        Assert.InRange(close.H, 60, 120);
        // No text may have its centre on the button, which rules out a written caption in place of
        // the cross.
        Assert.DoesNotContain(player.Look().Elements, e => e.Kind == ViewKinds.Text && close.Contains(e.CenterX, e.CenterY));
        player.Tap(SignInViews.CloseButtonName);
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_login"));
        // Closing the panel must lead back to the settings beneath it, where the button that
        // opened it is still shown.
        Assert.True(player.Shows("BtnSaveProgress"));
    }

    [Fact]
    public void The_first_win_shows_its_coins_clear_of_the_continue_button()
    {
        // A new game is needed here because the panel tested belongs to the first tutorial level.
        using var player = Player.NewGame();
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        Assert.True(player.PlayRestaurant1Level());
        player.RunSeconds(3);
        var gold = Last(player, e => e.Name == "GoldText" && e.Text is not null);
        var shown = RichText.Plain(gold.Text!);
        // One digit from 1 to 9 is enough, so "0" fails and the exact sum is left open.
        Assert.Matches("[1-9]", shown);
        Assert.DoesNotContain(LayoutCheckTests.TextsUnderButtons("win", player.Look().Elements), p => p.Contains("GoldText", StringComparison.Ordinal));
        var continueButton = player.FindOnScreen("ContinueBtn")!;
        // The point tested is the middle of the coins' bottom edge, taken from the ink box and not
        // the element's full box, as that is where a button below would first cover the digits.
        Assert.False(continueButton.Contains(gold.CenterX, LayoutCheckTests.Ink(gold).Y + LayoutCheckTests.Ink(gold).H));
        Assert.Empty(LayoutProblems(player));
    }

    [Fact]
    public void The_language_list_keeps_its_flags_inside_its_frame_however_it_is_scrolled()
    {
        using var player = Menu.ToMenu(Menu.Save());
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(1);
        // Frame and Flags are local functions, not stored values, so each use reads the screen
        // again and the checks after scrolling see the new positions.
        ViewElement Frame() => Last(player, e => e.Label == "popup_languages");
        ViewElement[] Flags() => player.Look().Elements.Where(e => e.Label.StartsWith("flag_", StringComparison.Ordinal)).ToArray();
        // Matching the length of the game's list proves that all flags are present before the
        // first scroll position is judged.
        Assert.Equal(LanguagesPanel.Languages.Length, Flags().Length);
        Assert.All(Flags(), f => Assert.True(Inside(f, Frame()), $"{f.Name} ({f.X:0},{f.Y:0} {f.W:0}x{f.H:0}) pokes out of the frame"));

        // A language of the last row scrolls the list when it opens again: what is cut off is not drawn.
        player.Tap("Japanese");
        player.RunSeconds(1);
        // The list has to be opened again here, since choosing a language leaves it.
        player.Tap("BtnLanguage");
        player.RunSeconds(2);
        Assert.All(Flags(), f => Assert.True(Inside(f, Frame()), $"{f.Name} ({f.X:0},{f.Y:0} {f.W:0}x{f.H:0}) pokes out of the frame"));
        var japanese = player.Find("Japanese")!;
        Assert.Null(japanese.Whole);
        Assert.Empty(LayoutProblems(player));
    }
}
