/*
 * Checks the words and layout of two menu pop-ups as a player sees them, by opening them in a full
 * menu session and reading the drawn page. The language tests compare the text with the word
 * table, then look for layout problems and for words foreign to the language. The last test is the
 * counterpart in which the bank can be broken and the explanation must be absent.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>What a newcomer reads on the key box's reward and on a piggy bank that cannot be broken yet, in every language.</summary>
public class KeyBoxAndPiggyWordsTests
{
    /// <summary>
    /// Taken from the game's own list, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    static List<string> Problems(Player player, string where) => LayoutCheckTests.Check(where, player.Look(), []).ToList();

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_key_boxs_reward_says_it_is_the_key_boxs(string language)
    {
        // Restaurant 1's first box full, not yet opened.
        int gate = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[0];
        var save = Menu.Save(clearedUpTo: gate);
        // Takes out the mark that this box was already opened, if the prepared save holds it;
        // otherwise there would be no reward to show.
        save.onceRewards = save.onceRewards.Where(o => o.id != OnceReward.KeyBox(1, gate)).ToArray();
        using var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = 0 }, strings: PopUpStops.Language(language));
        player.ClearMenu();
        player.OpenKeyBox(1);
        // The reward may show either claim button, so both are accepted, within 360 steps.
        player.StepUntil(() => player.Shows("Claim") || player.Shows("ClaimSingle"), 60 * 6, "the key box's reward");
        player.RunSeconds(1);

        // Other pop-ups and pages can have a Title as well, so the last one on screen is taken.
        var title = player.Look().Elements.Last(e => e.Name == "Title" && e.IsOnScreen());
        Assert.Equal(PageLook.Word(language, "ui_key_box_reward"), title.Text);
        Assert.Empty(Problems(player, language));
        Assert.Empty(ScreenWords.Foreign(player, language));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_bank_not_full_enough_says_why_its_price_is_greyed_and_how_full_it_must_be(string language)
    {
        using var player = PopUpStops.PiggyBank(language);
        var els = player.Look().Elements;
        // The && binds before the ||, so BtnBuy matches whatever its kind, while Buy must be a
        // button.
        var buy = els.Last(e => e.Name == "BtnBuy" || e.Name == "Buy" && e.Kind == ViewKinds.Button);
        Assert.False(buy.Interactable, player.Describe());
        var least = els.Last(e => e.Name == "Min" && e.IsOnScreen()).Text!;
        var why = els.LastOrDefault(e => e.Name == "NotFullYet" && e.IsOnScreen());
        // The expected sentence is built from the minimum shown on the same panel, so the two
        // cannot disagree. A missing explanation gives null and fails the comparison.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, PageLook.Word(language, "piggy_fill_to_break"), least), why?.Text);
        Assert.Empty(Problems(player, language));
        Assert.Empty(ScreenWords.Foreign(player, language));
    }

    [Fact]
    public void A_bank_full_enough_to_break_shows_its_price_with_no_reason_against_it()
    {
        var save = Menu.Save(clearedUpTo: 7, tutorials: TambleChef.Game.Shop.StarterPackPanelController.PiggyBankIntroTutorial);
        // A bank of 70 rubies is enough to break. Its timer of three days, 259200 seconds, starts
        // at the session's noon, so it is still running when the panel opens.
        save.pbRuby = 70;
        save.pbTimeDuration = 3 * 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(Menu.Noon.UtcDateTime);
        using var player = Menu.ToMenu(save);
        player.Tap("PiggyBankBtn");
        player.RunSeconds(1.5);
        Assert.True(player.Look().Elements.Last(e => e.Name == "BtnBuy" || e.Name == "Buy" && e.Kind == ViewKinds.Button).Interactable, player.Describe());
        Assert.False(player.Shows("NotFullYet"));
        Assert.Empty(Problems(player, "English"));
    }
}
