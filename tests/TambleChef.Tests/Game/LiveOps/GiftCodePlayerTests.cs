/*
 * Plays the gift-code pop-up through a whole menu session, with taps, typing and pasting, against
 * a local HTTP server that gives a prepared reply. A test queues its answer on the server, opens
 * the pop-up with OnGiftCode, sends a code and waits in AwaitReplies, since the reply comes over a
 * real connection. It then checks the screen, the request the server received and the saved game.
 */
using TambleChef.Game.Core;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>A gift code typed on the settings' gift-code pop-up, sent to a stand-in of the gift-code service on this machine.</summary>
public class GiftCodePlayerTests
{
    /// <summary>
    /// Code 0 marks an accepted gift: 50 rubies and two of item 100000.
    /// </summary>
    const string Paid = "{\"code\":0,\"result\":{\"giftType\":0,\"gift\":{\"RubyAmount\":50,\"GoldAmount\":0,\"UnlimitedEnergyTime\":0,\"ItemId\":[100000],\"ItemAmount\":[2]},\"message\":\"\"}}";

    /// <summary>
    /// Points the game's LoggingBaseUrl at the test server, which is where the gift request then
    /// arrives. The save starts with 50 rubies, the base for the totals checked later.
    /// </summary>
    static Player OnGiftCode(LoopbackServer server)
    {
        var player = MenuSteps.ToMenu(MenuSteps.Save(ruby: 50), options: o => o with { LoggingBaseUrl = server.BaseUrl });
        player.OpenSettings();
        player.Tap("BtnGiftCode");
        player.RunSeconds(1);
        return player;
    }

    [Fact]
    public async Task A_code_typed_with_a_slip_mended_and_sent_with_Enter_is_paid()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer(Url.GiftCodePath, new LoopbackServer.Reply(200, Paid));
        using var player = OnGiftCode(server);
        Assert.False(player.HasFocus("Code"));
        player.Type("Code", "SPRING-25");
        Assert.True(player.HasFocus("Code"));
        player.PressBackspace();
        player.TypeKeys("4");
        Assert.Equal("SPRING-24", player.FieldText("Code"));
        player.PressEnter();
        Assert.True(player.ShowsText("Processing"));

        player.AwaitReplies(() => !player.ShowsText("Processing"), "The gift reply");
        var sent = Assert.Single(server.Requests, r => r.Path == Url.GiftCodePath);
        Assert.Contains("\"code\":\"SPRING-24\"", sent.Body);
        player.RunSeconds(1);
        Assert.False(player.Shows("Code"));
        player.Tap("Claim");
        player.RunSeconds(1);
        var save = player.Saved();
        // 50 saved plus 50 from the gift. The booster is checked as at least 2, so a save that
        // already holds some still passes.
        Assert.Equal(100, save.ruby);
        Assert.Contains(save.itemStates, s => s.id == 100000 && s.quantity >= 2);
    }

    [Fact]
    public async Task A_pasted_code_sent_with_the_button_and_refused_shows_the_message_and_the_field_takes_another()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer(Url.GiftCodePath, new LoopbackServer.Reply(200, "{\"code\":3,\"result\":{\"giftType\":0,\"message\":\"Code expired\"}}"));
        using var player = OnGiftCode(server);
        player.Tap("Code");
        // The line break at the end of the paste must not end up in the field, which leaves the
        // eight characters that the eight backspaces below remove.
        player.Paste("OLD-CODE\n");
        Assert.Equal("OLD-CODE", player.FieldText("Code"));
        player.TapText("Send");
        Assert.False(player.HasFocus("Code"));
        player.AwaitReplies(() => player.ShowsText("Code expired"), "The refusal");
        // The failure covers the field it answers, so its words are not written over the code.
        var drawn = player.Look().Elements.ToList();
        // Later elements are drawn on top, so the last popup_gift_code element must come after the
        // field.
        Assert.True(drawn.FindLastIndex(e => e.Label == "popup_gift_code") > drawn.FindIndex(e => e.Name == "Code"));
        player.TapText("OK");
        player.Tap("Code");
        player.PressBackspace(8);
        Assert.Equal("", player.FieldText("Code"));
        player.TypeKeys("NEW");
        Assert.Equal("NEW", player.FieldText("Code"));
        Assert.Equal(50, player.Saved().ruby);
    }
}
