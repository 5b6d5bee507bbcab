using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The pop-ups the settings open over themselves, reached by taps: one cross in sight, the top one's.</summary>
public class SettingsCrossTests
{
    static List<string> Crosses(Player player) => LayoutCheckTests.CloseButtonsShownTogether("settings", player.Look().Elements).ToList();

    [Theory]
    [InlineData("BtnLanguage", false, "BtnClose")]
    [InlineData("BtnSaveProgress", true, "BtnClose")]
    [InlineData("BtnRateUs", false, "BtnLater")]
    public void A_pop_up_over_the_settings_shows_its_own_cross_alone_and_closing_it_brings_the_settings_cross_back(string button, bool signedIn, string close)
    {
        using var player = MenuScreenStops.Settings("English", signedIn);
        Assert.True(player.Shows("BtnClose"));
        player.Tap(button);
        player.RunSeconds(1);
        Assert.Empty(Crosses(player));

        // The cross in sight is the top pop-up's: it closes that pop-up onto the settings, whose own cross is back.
        player.Tap(close);
        player.RunSeconds(1);
        Assert.True(player.Shows("BtnLanguage"), "the settings closed with the pop-up over them");
        Assert.True(player.Shows("BtnClose"), "the settings' cross did not come back");
        Assert.Empty(Crosses(player));
        player.Tap("BtnClose");
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnLanguage"));
    }
}
