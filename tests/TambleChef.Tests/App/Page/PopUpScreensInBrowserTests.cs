using Microsoft.Playwright;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// Every pop-up a newcomer meets, in English and in Japanese, as the page draws it in Chromium: a screenshot each
/// under TestResults/screens/pop-up-screens, for a person to read.
/// </summary>
public class PopUpScreensInBrowserTests
{
    public static TheoryData<string, string> Stops()
    {
        var data = new TheoryData<string, string>();
        foreach (var stop in PopUpStops.Names)
            foreach (var language in PopUpStops.Languages)
                data.Add(stop, language);
        return data;
    }

    [ChromiumTheory]
    [MemberData(nameof(Stops))]
    public async Task The_pop_up_is_drawn_for_a_person_to_read(string stop, string language)
    {
        var folder = Chromium.ArtifactFolder("pop-up-screens");
        using var player = PopUpStops.Reach(stop, language);
        var scene = player.Scene;
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, scene);
            await on.SettleAsync(1);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"{stop}-{language}.png") });
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
