/*
 * Takes a gift code from browser keystrokes to saved rubies. A loopback server answers the
 * gift-code path, the player's options point at that server, and PlayerOnPage shows the running
 * game in Chromium. The steps depend on each other: the field must be focused before it takes
 * keys, emptied before the real code is entered, and the reward claimed before the save is read.
 */
using Microsoft.Playwright;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>A gift code typed on the page's keyboard, sent to a stand-in of the gift-code service on this machine, and paid.</summary>
[RunsLong]
public class TypingInBrowserTests
{
    /// <summary>
    /// The 50 rubies granted here, on top of the 50 in the starting save, make the 100 expected at
    /// the end.
    /// </summary>
    const string Paid = "{\"code\":0,\"result\":{\"giftType\":0,\"gift\":{\"RubyAmount\":50,\"GoldAmount\":0,\"UnlimitedEnergyTime\":0},\"message\":\"\"}}";

    [ChromiumFact]
    public async Task A_gift_code_pasted_typed_mended_and_sent_with_Enter_is_paid()
    {
        await using var gifts = await LoopbackServer.StartAsync();
        gifts.Answer(Url.GiftCodePath, new LoopbackServer.Reply(200, Paid));
        var folder = Chromium.ArtifactFolder("typing");
        using var player = TambleChef.Tests.Harness.MenuSteps.ToMenu(TambleChef.Tests.Harness.MenuSteps.Save(ruby: 50), options: o => o with { LoggingBaseUrl = gifts.BaseUrl });
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, SceneNames.MainMenu);
            await on.OpenSettingsAsync();
            await on.ClickAsync("BtnGiftCode");
            var field = await on.WaitForAsync("Code");
            Assert.Equal(ViewKinds.Input, field.Kind);

            // Keys before the field is tapped go nowhere.
            await on.Page.Keyboard.TypeAsync("XY");
            await on.ClickAsync("Code");
            // The element's kind changes once it has focus; waiting for that keeps the next keys
            // from arriving too early. The empty text then shows that "XY" was not kept for later.
            await on.WaitForAsync("Code", "e.Kind === 'input-focused'");
            Assert.Equal("", (await on.DrawnAsync()).Elements.Last(e => e.Name == "Code").Text);

            // A long paste goes in pieces the server takes; the field keeps what fits, and backspace takes it away again.
            await on.PasteAsync(string.Concat(Enumerable.Repeat("🍳", 300)));
            var limit = TambleChef.Game.LiveOps.GiftCodePanelController.MaxCodeLength;
            await on.WaitForAsync("Code", $"e.Text === '{string.Concat(Enumerable.Repeat("🍳", limit))}'");
            for (var i = 0; i < limit; i++)
                await on.Page.Keyboard.PressAsync("Backspace");
            await on.WaitForAsync("Code", "e.Text === ''");

            // The pasted line break must neither stay in the text nor send the code. Typing "-25",
            // deleting the 5 and typing 4 then gives "SPRING-24".
            await on.PasteAsync("SPRING\n");
            await on.Page.Keyboard.TypeAsync("-25");
            await on.Page.Keyboard.PressAsync("Backspace");
            await on.Page.Keyboard.TypeAsync("4");
            field = await on.WaitForAsync("Code", "e.Text === 'SPRING-24'");
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-typed.png") });

            // The focused field is ringed in blue.
            var ring = await on.Page.EvaluateAsync<int[]>(
                "b => Array.from(document.getElementById('view').getContext('2d').getImageData(b[0], b[1], 1, 1).data)",
                new[] { (int)(field.X + field.W / 2), (int)field.Y + 1 });
            // Samples one pixel at the middle of the field's top edge, one unit down; the values
            // are red, green, blue and alpha, so strong blue with weak red passes.
            Assert.True(ring[2] > 180 && ring[0] < 120, $"the field's edge is drawn rgb({ring[0]},{ring[1]},{ring[2]})");

            await on.Page.Keyboard.PressAsync("Enter");
            await on.WaitForAsync("Claim");
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-paid.png") });
            // Exactly one request proves that only Enter sent the code, not the pasted line break.
            var sent = Assert.Single(gifts.Requests, r => r.Path == Url.GiftCodePath);
            Assert.Contains("\"code\":\"SPRING-24\"", sent.Body);

            await on.ClickAsync("Claim");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // The save changes some time after the tap, so it is polled for up to 20 seconds; the
            // assertion after the loop reports the amount if time runs out.
            while (player.Saved().ruby != 100 && DateTime.UtcNow < deadline)
                await Task.Delay(100);
            Assert.Equal(100, player.Saved().ruby);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
