using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>After a loss, Home opens the restaurant's upgrade tab on its recommended item: a line says why.</summary>
[RunsLong]
public class RecommendedUpgradeWordsTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Deutsch")]
    [InlineData("Japanese")]
    public void Home_after_a_loss_opens_the_recommended_upgrade_with_a_line_saying_it_helps_win_the_level(string language)
    {
        using var player = PopUpStops.Lost(language);
        player.Tap(Results.MainMenu);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => player.Shows("BtnUpgrade"), 60 * 10, "the upgrade tab");
        player.RunSeconds(1);

        var els = player.Look().Elements;
        var line = els.LastOrDefault(e => e.Kind == ViewKinds.Text && e.Name == "RecommendedLine" && e.IsOnScreen());
        Assert.Equal(PageLook.Word(language, "ui_recommended_this_upgrade_helps_you_win_the_level"), line?.Text);
        // The selected item is the one that wears the tag: its focus frame and the tag stand together.
        var focus = els.Single(e => e.Name == "Focus" && e.IsOnScreen());
        Assert.Contains(els, e => e.Name == "Recommended" && e.IsOnScreen() && focus.Contains(e.CenterX, e.CenterY));
        Assert.DoesNotContain(LayoutCheckTests.Check(language, player.Look(), []), p => p.Contains("RecommendedLine", StringComparison.Ordinal));
        Assert.Empty(ScreenWords.Foreign(player, language));

        // Another item selected: the line goes, as nothing recommends that one.
        var other = els.First(e => e.Name.StartsWith("Item", StringComparison.Ordinal) && e.Interactable && e.IsOnScreen() && !e.Contains(focus.CenterX, focus.CenterY));
        player.Tap(other.Name);
        player.RunSeconds(0.5);
        Assert.False(player.Shows("RecommendedLine"));
    }

    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    /// <summary>
    /// Every restaurant's two upgrade tabs, opened by taps on a save where each holds a recommended upgrade: the line
    /// shows, its box lies clear of every item button (whatever the words, their row or the grid's size), and the
    /// screen passes the layout rules.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_recommended_line_lies_clear_of_the_items_in_every_restaurants_tabs(string language)
    {
        var problems = new List<string>();
        for (int zone = 0; zone < MenuSteps.Zones.Length; zone++)
        {
            // Every restaurant of the zone open, nothing upgraded: each tab recommends its first step.
            var save = KitchenSteps.SaveAt(MenuSteps.Zones[zone].Max(), 1);
            using var player = MenuSteps.ToMenu(save, ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = zone },
                strings: PopUpStops.Language(language));
            player.ClearMenu();
            foreach (var chapter in MenuSteps.Zones[zone])
            {
                player.ScrollToRestaurant(chapter);
                player.Tap("Restaurant" + chapter);
                player.RunSeconds(1);
                foreach (var tab in new[] { "BtnIngredientUpgrade", "BtnMachineUpgrade" })
                {
                    player.Tap(tab);
                    player.RunSeconds(1);
                    var where = $"{language}, restaurant {chapter}, {tab}";
                    var els = player.Look().Elements;
                    var line = els.LastOrDefault(e => e.Name == "RecommendedLine" && e.IsOnScreen());
                    if (line is null)
                    {
                        problems.Add($"[{where}] no recommended line: {player.Describe()}");
                        continue;
                    }

                    foreach (var item in els.Where(e => e.Kind == ViewKinds.Button && e.Name.StartsWith("Item", StringComparison.Ordinal) && e.IsOnScreen()))
                        if (item.X < line.X + line.W && line.X < item.X + item.W && item.Y < line.Y + line.H && line.Y < item.Y + item.H)
                            problems.Add($"[{where}] the line's box ({line.X:0},{line.Y:0} {line.W:0}x{line.H:0}) meets {item.Name} ({item.X:0},{item.Y:0} {item.W:0}x{item.H:0})");
                    problems.AddRange(LayoutCheckTests.Check(where, player.Look(), []));
                }

                player.Tap("BtnClose");
                player.RunSeconds(1);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
