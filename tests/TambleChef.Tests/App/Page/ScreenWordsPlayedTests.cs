using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// In a language other than English, every word on the screens a newcomer meets comes from that language's table:
/// the pop-ups reached by taps from the App's start, with whatever lies under them.
/// </summary>
public class ScreenWordsPlayedTests
{
    public static readonly string[] Languages = ["Japanese", "Deutsch"];

    const string Menu = "menu";

    /// <summary>Level 1-7 played, the starter pack's window running and rubies in the piggy bank: the bare menu.</summary>
    internal static Player MenuWithOffers(string language)
    {
        var save = MenuSteps.Save(clearedUpTo: 7, tutorials: TambleChef.Game.Shop.StarterPackPanelController.PiggyBankIntroTutorial);
        save.pbRuby = 40;
        save.pbTimeDuration = 3 * 86400;
        save.pbTimeStamp = LevelSteps.SecondsSince2000(MenuSteps.Noon);
        var player = MenuSteps.ToMenu(save,
            floats: new Dictionary<string, float> { [TambleChef.Game.Shop.StarterPackController.STARTER_PACK_HASH] = (float)LevelSteps.SecondsSince2000(MenuSteps.Noon) },
            strings: new Dictionary<string, string> { [TambleChef.Game.Menus.LanguagesPanel.LanguageKey] = language });
        player.RunSeconds(1.5);
        return player;
    }

    public static TheoryData<string, string> Stops()
    {
        var data = new TheoryData<string, string>();
        foreach (var stop in PopUpStops.Names.Prepend(Menu))
            foreach (var language in Languages)
                data.Add(stop, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void Every_word_on_the_pop_up_and_under_it_is_in_the_players_language(string stop, string language)
    {
        using var player = stop == Menu ? MenuWithOffers(language) : PopUpStops.Reach(stop, language);
        var foreign = ScreenWords.Foreign(player, language).ToList();
        Assert.True(foreign.Count == 0, string.Join("\n", foreign));
    }
}
