/*
 * Opens the menu's settings through a simulated player and checks the mailto links that "Contact
 * us" and the rating's feedback panel hand to the device. AtSettings prepares the save, the amount
 * spent and the support address, and SendFeedback walks from the rating to the sent feedback. The
 * device port's list of opened URLs is the evidence: it is compared whole, or taken apart field by
 * field where the ids are crafted. Each test disposes its own player, so the list holds just that
 * test's links.
 */
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The settings' "Contact us" and the rating's feedback panel as a player meets them in the App, with and without
/// a support address given to it.
/// </summary>
public sealed class SupportMailReachedTests
{
    const string Support = "help@tamble.test";

    /// <summary>
    /// The amount spent goes in as a stored float before the menu starts, and the support address
    /// as an app option; user id u7 is fixed so the expected subjects can spell it out.
    /// </summary>
    static Player AtSettings(string supportAddress, float spent = 0)
    {
        var save = MenuSteps.Save();
        save.userID = "u7";
        var player = MenuSteps.ToMenu(save, floats: new Dictionary<string, float> { [PlayerClassifyController.UserIapValueKey] = spent },
            options: o => o with { SupportAddress = supportAddress });
        player.OpenSettings();
        return player;
    }

    /// <summary>
    /// Nothing spent puts "_t0_" into the subject, and 1.99 spent puts "_t3_" there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.99f, 3)]
    public void Contact_us_opens_a_mail_to_the_support_address_with_the_segment_the_user_and_the_device(float spent, int segment)
    {
        using var player = AtSettings(Support, spent);
        player.AssertTappableOnScreen("BtnContactUs");
        player.Tap("BtnContactUs");
        var device = player.App.Ports.Device;
        // Comparing the whole list also proves that one tap opens one link. The device id is
        // inserted unescaped here, so the expectation holds as long as that id contains nothing
        // that needs escaping.
        Assert.Equal(
            ["mailto:" + Support + "?subject=Zuroruv%20Pelmora%20Feedback_id__t" + segment + "_u7_" + device.UniqueId + "_Desktop_1.0.0&body=Here%20is%20some%20thoughts"],
            device.OpenedUrls);
    }

    [Fact]
    public void Without_a_support_address_contact_us_and_the_feedback_panel_open_nothing()
    {
        using var player = AtSettings("");
        player.Tap("BtnContactUs");
        // SendFeedback asserts that the panel appears and closes, so an empty URL list afterwards
        // cannot come from a tap that missed.
        SendFeedback(player);
        Assert.Empty(player.App.Ports.Device.OpenedUrls);
    }

    [Fact]
    public void Three_stars_from_the_settings_lead_to_the_feedback_panel_whose_send_opens_the_feedback_mail()
    {
        using var player = AtSettings(Support);
        SendFeedback(player);
        var device = player.App.Ports.Device;
        // The feedback panel writes its own subject: segment, user and device id run together as
        // "t0u7" plus the id, with no platform or version behind them.
        Assert.Equal(["mailto:" + Support + "?subject=Zuroruv%20Pelmora%20Feedback_id_t0u7" + device.UniqueId + "&body=Here%20is%20some%20thoughts"],
            device.OpenedUrls);
    }

    // Rate us, three stars, Continue, then Send on the feedback panel; the stored rating and the panel show each tap landed.
    static void SendFeedback(Player player)
    {
        player.Tap("BtnRateUs");
        player.RunSeconds(0.5);
        // Continue must be absent until a star is chosen, otherwise the later tap on it would
        // prove nothing about the stars.
        Assert.False(player.Shows("BtnContinue"));
        player.Tap("BtnStar3");
        player.Tap("BtnContinue");
        player.RunSeconds(0.5);
        Assert.Equal(3, player.App.Ports.Preferences.GetInt(TambleChef.Game.Menus.RateUsController.RatingKey, 0));
        Assert.True(player.Shows("BtnSendEmail"));
        player.Tap("BtnSendEmail");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnSendEmail"));
    }

    // Ids as a tool, a crafted save or a crafted device file may hold them: none may add a recipient or a header.
    [Theory]
    [InlineData("u7&cc=thief@evil.test", "")]
    [InlineData("u7?to=thief@evil.test", "")]
    [InlineData("u7%0D%0ABcc:%20thief@evil.test#", "")]
    [InlineData("u7", "d1&bcc=thief@evil.test&to=other@evil.test")]
    [InlineData("u7%26cc%3Dthief%40evil.test", "d1;x=y")]
    public void A_crafted_user_or_device_id_goes_into_the_mail_as_text_and_adds_no_recipient(string userId, string deviceId)
    {
        var save = MenuSteps.Save();
        save.userID = userId;
        using var player = MenuSteps.ToMenu(save, options: o => o with { SupportAddress = Support });
        if (deviceId.Length > 0)
        {
            // The id file has to be on disk before the restart, because the restarted app is the
            // one expected to report it; the player then has to get back to the menu from the
            // login.
            File.WriteAllText(Path.Combine(player.DataFolder, TambleChef.Engine.Ports.Local.LocalDevice.DeviceIdFile), deviceId);
            player.Restart();
            player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
            player.RunSeconds(2.5);
        }

        player.OpenSettings();
        player.Tap("BtnContactUs");
        SendFeedback(player);

        var device = player.App.Ports.Device;
        // Proves that the id in the file was really taken up, so the checks below do not pass on
        // some other id.
        Assert.Equal(deviceId.Length > 0 ? deviceId : device.UniqueId, device.UniqueId);
        Assert.Equal(2, device.OpenedUrls.Count);
        foreach (var link in device.OpenedUrls)
        {
            // One recipient, and only the subject and the body after it.
            Assert.StartsWith("mailto:" + Support + "?", link);
            var query = link[("mailto:" + Support + "?").Length..];
            Assert.DoesNotContain('#', query);
            // An "&cc=" left raw in an id would show up here as a third field. Splitting at the
            // first "=" alone keeps later ones inside the value.
            var fields = query.Split('&').Select(f => f.Split('=', 2)).ToArray();
            Assert.Equal(["subject", "body"], fields.Select(f => f[0]));
            Assert.All(fields, f => Assert.DoesNotContain('?', f[1]));
            var subject = Uri.UnescapeDataString(fields[0][1]);
            // Unescaping once must give the id back exactly. An id that already holds "%26"
            // therefore needs its percent sign escaped to "%25", or it would come back as "&" and
            // fail here.
            Assert.Contains(userId, subject);
            Assert.Contains(device.UniqueId, subject);
            Assert.Equal("Here is some thoughts", Uri.UnescapeDataString(fields[1][1]));
        }
    }
}
