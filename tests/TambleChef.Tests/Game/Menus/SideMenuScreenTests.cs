using TambleChef.Engine.View;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The side menu's buttons and the settings opened from them, as a player reads them in every language.</summary>
public sealed class SideMenuScreenTests
{
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_settings_cross_stands_clear_of_the_side_menus_buttons_in_sight_above_it(string language)
    {
        using var player = MenuScreenStops.Settings(language);
        Assert.True(player.FindOnScreen("BtnAchievement") is not null, player.Describe());
        var problems = LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
