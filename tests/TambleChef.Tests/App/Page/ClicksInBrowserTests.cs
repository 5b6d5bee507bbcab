using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>Clicks on the page reach the game however fast the machine steps the world.</summary>
public class ClicksInBrowserTests
{
    /// <summary>
    /// A loaded machine (the first CI run, installing Chromium beside the tests) steps the world slower than the
    /// page's clock runs. The side menu ignores its settings button for half a second of game time after the menu
    /// button: a click timed by the page's clock came too early and was lost.
    /// </summary>
    [ChromiumFact]
    public async Task The_settings_open_from_the_side_menu_while_the_world_steps_at_a_quarter_of_its_speed()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save());
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, SceneNames.MainMenu, frameDelayMs: 45);
            await on.OpenSettingsAsync();
            await on.WaitForAsync("BtnLanguage", "e.Interactable");
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
