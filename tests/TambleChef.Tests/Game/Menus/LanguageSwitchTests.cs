/*
 * Plays the language choice through the screen: the tests tap by element name and then read the
 * texts that the player would see. AtMainMenu and PickLanguage carry a new game up to the choice,
 * while the list test starts from a prepared save with a language already stored. Restart begins a
 * new run on what the last one kept, which is how the tests prove that the choice lasts. Shows
 * looks for an element's name and ShowsText for displayed text, so names work the same in every
 * language.
 */
using TambleChef.Engine;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>A player who picks another language in the settings sees every text change at once, and keeps it.</summary>
public sealed class LanguageSwitchTests
{
    static Player AtMainMenu()
    {
        var player = Player.NewGame();
        // A new game goes from the login to the first tutorial level. Only after the restart does
        // the login lead to the main menu.
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        return player;
    }

    static void PickLanguage(Player player, string language)
    {
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(0.5);
        // The language must be spelled as the list names its entry, such as "French" or "Deutsch".
        // This check gives a clear message before the tap if it is not there.
        Assert.True(player.Shows(language), "the language list shows " + language);
        player.Tap(language);
    }

    [Theory]
    [InlineData("French", "Zone suivante", "Langue", "Jouer")]
    [InlineData("Japanese", "次のエリア", "言語", "プレイ")]
    [InlineData("Russian", "Следующая зона", "Язык", "Играть")]
    public void Choosing_a_language_redraws_the_menu_and_the_open_settings_and_lasts_to_the_next_run(
        string language, string nextZone, string languageButton, string play)
    {
        using var player = AtMainMenu();
        Assert.True(player.ShowsText("Next zone"));

        PickLanguage(player, language);

        // The same frame's texts: the menu under the pop-ups and the settings' own buttons.
        Assert.True(player.ShowsText(nextZone), "menu label in " + language);
        Assert.True(player.ShowsText(languageButton), "settings label in " + language);
        // The English label must be gone as well, so a new text drawn beside the old one would
        // fail.
        Assert.False(player.ShowsText("Next zone"));

        player.Back();
        player.RunSeconds(1);
        Assert.True(player.ShowsText(nextZone));

        player.Restart();
        player.WaitForScene(SceneNames.Login);
        player.RunSeconds(3);
        // The login scene is read before anything is picked in this run, so its label can only
        // come from the stored choice.
        Assert.Equal(play, PlayLabel(player));
    }

    [Fact]
    public void The_reminders_of_the_next_run_are_written_in_the_chosen_language()
    {
        using var player = AtMainMenu();
        PickLanguage(player, "Deutsch");
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);

        // The list is taken from the app after the restart, once the menu has been reached in the
        // chosen language.
        var reminders = ((RecordingNotifications)player.App.Ports.Notifications).Scheduled;
        Assert.NotEmpty(reminders);
        Assert.Contains(reminders, n => n.Title == "Guten Morgen, Chef!");
        Assert.DoesNotContain(reminders, n => n.Title == "Good morning, chef!");
    }

    static string? PlayLabel(Player player)
    {
        var play = player.Find(LoginScene.PlayButtonName);
        Assert.NotNull(play);
        // The button is found by name, but its label is a separate element: the last one with text
        // whose centre lies inside the button. Without such an element the result is null and the
        // caller's comparison fails.
        return player.Look().Elements.LastOrDefault(e => e.Text is not null && play.Contains(e.CenterX, e.CenterY))?.Runs.FirstOrDefault()?.Text;
    }

    /// <summary>The languages whose toggle carries the tick, as the player sees the list.</summary>
    static string[] Ticked(Player player)
    {
        // One look serves both ticks and languages, so their positions belong to the same frame.
        var els = player.Look().Elements;
        return els.Where(e => e.Name == "Chosen" && e.IsOnScreen())
            .Select(t => els.Single(f => LanguagesPanel.Languages.Contains(f.Name) && f.Contains(t.X, t.Y + t.H)).Name).ToArray();
    }

    [Theory]
    [InlineData("English", "Korean", "Choose a language", "언어 선택")]
    [InlineData("Japanese", "French", "言語を選択", "Choisissez une langue")]
    public void The_language_list_is_titled_and_closes_on_a_choice_onto_the_settings_in_that_language(string inUse, string chosen, string title, string chosenTitle)
    {
        // The starting language is put into the stored strings before launch, so the list can also
        // be opened from a language other than English.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(), strings: new Dictionary<string, string> { [LanguagesPanel.LanguageKey] = inUse });
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(1);
        Assert.Equal([inUse], Ticked(player));
        var frame = player.Look().Elements.Last(e => e.Label == "popup_languages");
        // Other pop-ups may have a Title too, so only one on screen with its centre inside the
        // list's frame counts.
        var heading = player.Look().Elements.Last(e => e.Name == "Title" && e.IsOnScreen() && frame.Contains(e.CenterX, e.CenterY));
        Assert.Equal(title, heading.Text);
        Assert.True(player.Look().Elements.Where(e => LanguagesPanel.Languages.Contains(e.Name)).All(f => f.Y >= heading.Y + heading.H), "a flag lies over the title");

        // The choice closes the list: the settings under it are back, in the language chosen.
        player.Tap(chosen);
        player.RunSeconds(0.5);
        Assert.False(player.Shows(chosen), "the language list stays open after a choice");
        Assert.True(player.Shows("BtnLanguage"), "the settings closed with the list");
        Assert.Equal(chosen, Texts.Language);
        // One press must be enough to close the settings, which shows that the closed list no
        // longer takes the back key.
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnLanguage"), "the back key did not close the settings after the list");

        // Opened again, the tick and the title follow the choice; the language in use closes the list too.
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(1);
        Assert.Equal([chosen], Ticked(player));
        Assert.True(player.ShowsText(chosenTitle));
        // This language is already in use, so nothing changes, yet the tap must still close the
        // list and leave the settings open.
        player.Tap(chosen);
        player.RunSeconds(0.5);
        Assert.False(player.Shows(chosen));
        Assert.True(player.Shows("BtnLanguage"));
    }
}
