using TambleChef.Engine;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// What a newcomer reads a panel by, in every language: the event map's name clear of its levels and its box showing
/// what it is, the settings' title clear of their cross, and a language's name that takes a tap as its flag does.
/// </summary>
public sealed class PanelTitlesTests
{
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    static bool Overlap(ViewElement a, ViewElement b) =>
        a.X < b.X + b.W - 1 && b.X < a.X + a.W - 1 && a.Y < b.Y + b.H - 1 && b.Y < a.Y + a.H - 1;

    static List<string> LayoutProblems(Player player, string where) =>
        LayoutCheckTests.Check(where, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)).ToList();

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_event_maps_and_the_settings_show_their_names_in_the_players_words_clear_of_what_they_hold(string language)
    {
        // Up to level 1-7, so the map's first segment shows full rows and its box.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 7, tutorials: DetailPanelController.LevelSixTutorialId),
            strings: new Dictionary<string, string> { [LanguagesPanel.LanguageKey] = language });
        foreach (var chapter in new[] { 51, 52 })
        {
            player.OpenEventMap(chapter);
            var els = player.Look().Elements;
            var title = els.Last(e => e.Name == "RestaurantName" && e.IsOnScreen());
            Assert.Equal(Word(language, "res_name_" + chapter), title.Text);
            var frame = els.Last(e => e.Label == "event_map_frame_" + chapter);
            Assert.True(Inside(title, frame), $"{chapter}: the name lies past the map's frame");

            // Nothing of the map is drawn over its name: no level, no box, no cross.
            var tiles = els.Where(e => e.Name is "Level0" or "Level1" or "Level2" or "EventLevelBox" or "BtnClose" && e.W > 1 && e.IsOnScreen()).ToList();
            Assert.Contains(tiles, e => e.Name == "EventLevelBox");
            var over = tiles.Where(e => Overlap(e, title)).Select(e => e.Name).ToList();
            Assert.True(over.Count == 0, $"{chapter}: drawn over the name: {string.Join(", ", over)}");
            Assert.Empty(LayoutProblems(player, "event map " + chapter));

            // The box is a box, with the keys it counts beside a key.
            var box = els.Last(e => e.Name == "EventLevelBox");
            Assert.NotEmpty(PictureTable.BuiltIn.Resolve(box.Label)!.Pictures);
            Assert.Contains(els, e => e.Name == "KeyIcon" && Inside(e, box) && PictureTable.BuiltIn.Resolve(e.Label)!.Pictures.Length > 0);
            Assert.Matches(@"^\d+/\d+$", player.TextOf("KeyCount"));

            player.Tap("BtnClose");
            player.RunSeconds(1);
        }

        player.OpenSettings();
        var settings = player.Look().Elements;
        var heading = settings.Where(e => e.Name == "Title" && e.IsOnScreen()).MinBy(e => e.Y)!;
        Assert.Equal(Word(language, "ui_settings"), heading.Text);
        var cross = settings.Last(e => e.Name == "BtnClose" && e.IsOnScreen());
        Assert.False(Overlap(heading, cross), "the settings' title lies under their cross");
        Assert.Empty(LayoutProblems(player, "settings"));
    }

    [Fact]
    public void A_languages_name_under_its_flag_chooses_it_as_the_flag_does()
    {
        using var player = MenuScreenStops.Languages("English");
        foreach (var (code, name) in LanguagesPanel.Languages.Zip(SettingsNames()))
        {
            if (!player.Shows("Japanese"))
            {
                player.Tap("BtnLanguage");
                player.RunSeconds(1);
            }

            var label = player.Look().Elements.Last(e => e.Name == "Name" && e.Text == name);
            var at = ScreenTap.PointFor(player.View, player.World, label);
            player.TapAt(at.X, at.Y);
            player.RunSeconds(1);
            Assert.Equal(code, Texts.Language);
            Assert.Equal(code, player.World.Ports.Preferences.GetString(LanguagesPanel.LanguageKey, ""));
            // The list closes on a choice, onto the settings.
            Assert.False(player.Shows("Japanese"), $"{code}: the list stayed open after its name was tapped");
            Assert.True(player.Shows("BtnLanguage"));
        }
    }

    static IEnumerable<string> SettingsNames() => TambleChef.Game.Menus.Scenes.SettingsMenuKit.NativeNames;
}
