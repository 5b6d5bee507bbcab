/*
 * Tests the gift-code panel against fake HTTP, which answers through a route set beforehand or
 * holds the request until the test completes it. GiftRig builds the overlay canvas, copies the
 * panel from the settings' template and types codes through simulated input. A usual test sets a
 * route, calls Send, steps a few frames for the reply to be handled, and compares the player data
 * with values read earlier. The remaining cases cover refusals, odd gift contents, closing while a
 * request is open and the count of failures.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The gift-code pop-up over the fake HTTP port: what is sent, what is paid, and hostile replies.</summary>
public class GiftCodeTests
{
    /// <summary>
    /// Owns the LiveOpsRig and disposes it. The panel fields point at the copy made by the latest
    /// Open, so after reopening they no longer refer to the closed panel.
    /// </summary>
    sealed class GiftRig : IDisposable
    {
        public readonly LiveOpsRig Rig = new();
        public GiftCodePanelController Panel = null!;
        public InputField Input = null!;
        public GameObject Processing = null!, Fail = null!, Close = null!;
        public Text Log = null!;
        public SubscribeController Subscribe = null!;
        readonly GameObject template, overlay;

        public GiftRig()
        {
            // The subscribe button stands in the scene so that subscription codes have something
            // to hide.
            var menu = Rig.T.Create("SubscribeRoot");
            Subscribe = menu.AddComponent<SubscribeController>();
            Subscribe.subscribeBtn = Rig.T.Create("SubscribeBtn", menu.Transform);
            // The gift-code button copies the pop-up onto the settings' parent: the menu's overlay canvas.
            overlay = Rig.T.Create(MainMenuScene.OverlayCanvasName);
            overlay.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
            overlay.AddComponent<Canvas>().SortOrder = 10;
            template = SettingsMenuKit.GiftCodeTemplate();
            Open();
        }

        /// <summary>The settings' own gift-code pop-up, copied from its template as the gift-code button does.</summary>
        public void Open()
        {
            // Each call makes a new copy, so state such as checkCount starts afresh. The closing
            // Step lets the panel run a frame before a test types into it.
            Panel = EngineObject.Instantiate(template, overlay.Transform).GetComponent<GiftCodePanelController>()!;
            Input = Panel.giftCodeIf!;
            Log = Panel.logTxt!;
            Processing = Panel.processingLayer!;
            Fail = Panel.failLayer!;
            Close = Panel.closeBtn!;
            Rig.Step();
        }

        /// <summary>A tap on the field, what it held rubbed out, the code typed key by key and Enter.</summary>
        public void Send(string code)
        {
            var input = Rig.T.World.Input;
            Rig.T.TapOnScreen(Input.GameObject);
            // A code that failed stays in the field, so without the backspaces a B sent after an A
            // would go out as AB. The length does not shrink during the loop, because the keys are
            // only queued until the Step.
            for (int i = 0; i < Input.Text.Length; i++) input.QueueBackspace();
            foreach (var c in code) input.QueueText(c.ToString());
            input.QueueEnter();
            Rig.Step();
        }

        public DataController Data => Rig.Data;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The gift goes in as raw JSON, so the default becomes a JSON null. The message is not escaped
    /// and must not contain quotes.
    /// </summary>
    static string Reply(int code, int giftType = 0, string gift = "null", string message = "") =>
        $"{{\"code\":{code},\"result\":{{\"giftType\":{giftType},\"gift\":{gift},\"message\":\"{message}\"}}}}";

    [Fact]
    public void A_reply_of_int_max_rubies_pays_the_capped_amount_and_never_turns_the_rubies_negative()
    {
        using var g = new GiftRig();
        // A start above zero makes an uncapped sum overflow: 500 + 2147483647 wraps round to
        // -2147483149.
        g.Data.Ruby = 500;
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(0, 0,
            "{\"RubyAmount\":2147483647,\"GoldAmount\":2147483647,\"UnlimitedEnergyTime\":2147483647,\"ItemId\":[100000],\"ItemAmount\":[2147483647]}")));
        g.Send("HUGE");
        g.Rig.Step(3);
        Assert.Equal(500 + GiftPackSanitizer.MaxCurrency, g.Data.Ruby);
        Assert.Equal(GiftPackSanitizer.MaxBoosters, g.Data.GetItemQuantity(100000));
        // The gift gives minutes and the player data keeps seconds, hence the factor of 60.
        Assert.Equal(GiftPackSanitizer.MaxUnlimitedMinutes * 60, g.Data.UnlimitedEnergyDuration);
    }

    [Fact]
    public void An_accepted_code_is_posted_as_typed_and_pays_its_gift_once()
    {
        using var g = new GiftRig();
        int ruby = g.Data.Ruby, gold = g.Data.Gold, booster = g.Data.GetItemQuantity(100000);
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(0, 0,
            "{\"RubyAmount\":50,\"GoldAmount\":0,\"UnlimitedEnergyTime\":30,\"ItemId\":[100000],\"ItemAmount\":[2]}")));
        // The spaces around the code are deliberate: it must be sent exactly as typed, not
        // trimmed.
        g.Send(" GIFT-1 ");
        var request = Assert.Single(g.Rig.Fakes.Http.Requests);
        Assert.Equal(LiveOpsRig.GiftHost + "/api/giftcodev2/check", request.Url);
        Assert.Contains(request.Headers, h => h.Key == "Content-Type" && h.Value == "application/json");
        using var sent = System.Text.Json.JsonDocument.Parse(request.Body!);
        // The names are compared in order, so moving a field in the request body fails here as
        // well as renaming one.
        Assert.Equal(["appId", "deviceId", "os", "code"], sent.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal((" GIFT-1 ", "1"), (sent.RootElement.GetProperty("code").GetString(), sent.RootElement.GetProperty("os").GetString()));
        // Send runs a single frame, which is enough to show the waiting layer but not yet the
        // result.
        Assert.True(g.Processing.ActiveSelf);

        g.Rig.Step(3);
        Assert.Equal(ruby + 50, g.Data.Ruby);
        Assert.Equal(gold, g.Data.Gold);
        Assert.Equal(booster + 2, g.Data.GetItemQuantity(100000));
        Assert.True(g.Data.IsUnlimitedEnergy());
        Assert.Equal(30 * 60, g.Data.UnlimitedEnergyDuration);
        g.Rig.Run(0.5);
        Assert.False(EngineObject.Exists(g.Panel));
        Assert.Equal(0, g.Rig.Stack.StackLenght);
        Assert.Contains("Form upload complete!", g.Rig.LogText);
    }

    [Fact]
    public void With_the_reward_pop_up_in_the_scene_the_gift_is_paid_as_the_pop_up_shows_it_and_its_claim_pays_nothing_more()
    {
        using var g = new GiftRig();
        var reward = g.Rig.AddRewardPanel();
        int ruby = g.Data.Ruby;
        // Item 4242 is unknown and must be dropped, although its amount of 9 is valid. In the
        // pop-up rubies appear as item 100500 and unlimited minutes as 100600, ahead of the
        // booster.
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(0, 0,
            "{\"RubyAmount\":50,\"UnlimitedEnergyTime\":30,\"ItemId\":[100000,4242],\"ItemAmount\":[2,9]}")));
        g.Send("GIFT");
        g.Rig.Step(3);
        Assert.True(reward.IsOpen);
        Assert.Equal(ruby + 50, g.Data.Ruby);
        Assert.Equal([(100500, 50), (100600, 30), (100000, 2)], reward.tmpItemIds.Select(i => (i.itemId, i.itemQuantity)));
        // Doubling by video is not offered for a gift.
        Assert.False(reward.videoRewardBtn!.GameObject.ActiveSelf);
        reward.OnClickClaim();
        Assert.Equal(ruby + 50, g.Data.Ruby);
    }

    /// <summary>
    /// Ids and amounts pair up by position, and the shorter list sets the limit: three ids with
    /// amounts 1 and 2 pay the first two. An amount of 0 or -3 skips its own id without shifting
    /// the rest, so 120000 still gets its 1. Ids 100400, 100500 and 999999 pay nothing even with an
    /// amount of 100, while 100300 beside them is paid. Negative currency, missing ids and a null
    /// gift pay nothing.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> HostileGifts => new()
    {
        // gift JSON, rubies paid, booster ids paid, amounts paid
        { "{\"RubyAmount\":5,\"GoldAmount\":0,\"UnlimitedEnergyTime\":0}", 5, [], [] },
        { "{\"RubyAmount\":0,\"ItemId\":[100000,110000,120000],\"ItemAmount\":[1,2]}", 0, [100000, 110000], [1, 2] },
        { "{\"RubyAmount\":0,\"ItemId\":[100000],\"ItemAmount\":[4,9,9]}", 0, [100000], [4] },
        { "{\"RubyAmount\":0,\"ItemId\":[100000,110000,120000],\"ItemAmount\":[0,-3,1]}", 0, [120000], [1] },
        { "{\"RubyAmount\":0,\"ItemId\":[100400,100500,999999,100300],\"ItemAmount\":[100,100,100,1]}", 0, [100300], [1] },
        { "{\"RubyAmount\":-40,\"GoldAmount\":-7,\"UnlimitedEnergyTime\":-5,\"ItemAmount\":[3]}", 0, [], [] },
        { "null", 0, [], [] },
    };

    [Theory]
    [MemberData(nameof(HostileGifts))]
    public void Hostile_gift_replies_pay_only_what_makes_sense(string gift, int rubies, int[] ids, int[] amounts)
    {
        using var g = new GiftRig();
        // Includes ids that must not be paid, so that a wrong grant shows up as a changed
        // quantity.
        var boosters = new[] { 100000, 110000, 120000, 100300, 100400, 100500, 999999 };
        var before = boosters.ToDictionary(id => id, id => g.Data.GetItemQuantity(id));
        int ruby = g.Data.Ruby, gold = g.Data.Gold;
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(0, 0, gift)));
        g.Send("X");
        g.Rig.Step(3);
        Assert.Equal(ruby + rubies, g.Data.Ruby);
        Assert.Equal(gold, g.Data.Gold);
        Assert.False(g.Data.IsUnlimitedEnergy());
        foreach (var id in boosters)
        {
            // The position in ids picks the amount, and -1 means unchanged. In the row paying only
            // 120000, that id has index 0 and gains 1, while 100000 is not found and gains 0.
            int i = Array.IndexOf(ids, id);
            Assert.Equal(before[id] + (i >= 0 ? amounts[i] : 0), g.Data.GetItemQuantity(id));
        }
        Assert.Empty(g.Rig.Errors);
    }

    [Fact]
    public void A_refused_subscription_code_grants_nothing_and_shows_the_message()
    {
        using var g = new GiftRig();
        int ruby = g.Data.Ruby;
        // The reply carries a full gift and the subscription type 2, so the code of 3 alone must
        // stop both the payment and the subscription.
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(3, 2,
            "{\"RubyAmount\":99,\"ItemId\":[100000],\"ItemAmount\":[5]}", "Code expired")));
        g.Send("SUB");
        g.Rig.Step(3);
        Assert.Equal(0, g.Data.Subcribed);
        Assert.True(g.Subscribe.subscribeBtn!.ActiveSelf);
        Assert.Equal(ruby, g.Data.Ruby);
        Assert.Equal("Code expired", g.Log.Value);
        Assert.True(g.Fail.ActiveSelf);
        // The close button is hidden while the failure layer is up; OnClickCloseFailLayer brings
        // it back.
        Assert.False(g.Close.ActiveSelf);
        Assert.False(g.Processing.ActiveSelf);
        Assert.Equal(1, g.Panel.checkCount);
    }

    [Fact]
    public void An_accepted_subscription_code_marks_the_player_and_hides_the_button()
    {
        using var g = new GiftRig();
        // Type 2 with code 0 is an accepted subscription. The gift is empty, so the subscription
        // mark is what changes.
        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.Ok(Reply(0, 2, "{\"RubyAmount\":0}")));
        g.Send("SUB");
        g.Rig.Step(3);
        Assert.Equal(1, g.Data.Subcribed);
        Assert.False(g.Subscribe.subscribeBtn!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_code_is_checked()
    {
        using var g = new GiftRig();
        int ruby = g.Data.Ruby;
        g.Send("LATE");
        // No route is set, so the request stays open and the test can act while the panel waits.
        var pending = Assert.Single(g.Rig.Fakes.Http.Pending);
        for (int i = 0; i < 3; i++)
        {
            // Both ways of closing are tried on three frames in a row, and neither may take the
            // panel off the stack.
            g.Rig.Stack.HandleBackKey(null);
            g.Panel.OnHide();
            g.Rig.Step();
        }
        Assert.True(EngineObject.Exists(g.Panel));
        Assert.True(g.Processing.ActiveSelf);
        Assert.Same(g.Panel, g.Rig.Stack.GetCurrentUi());
        g.Panel.OnClickClaim(); // a second send while waiting is not made
        Assert.Single(g.Rig.Fakes.Http.Requests);

        // The reply comes after the ignored attempts to close, and its 7 rubies must still be
        // paid.
        g.Rig.Fakes.Http.Complete(pending, FakeHttpResponse.Ok(Reply(0, 0, "{\"RubyAmount\":7}")));
        g.Rig.Step(3);
        Assert.Equal(ruby + 7, g.Data.Ruby);

        // Out of processing the back key closes it again.
        g.Open();
        g.Rig.Stack.HandleBackKey(null);
        g.Rig.Run(0.5);
        Assert.False(EngineObject.Exists(g.Panel));
    }

    [Fact]
    public void Failures_are_counted_and_the_fifth_closes_the_panel()
    {
        using var g = new GiftRig();
        // An empty code is turned away before anything is sent and does not count as a failure.
        g.Send("");
        Assert.Empty(g.Rig.Fakes.Http.Requests);
        Assert.Equal(0, g.Panel.checkCount);

        g.Rig.Fakes.Device.IsNetworkReachable = false;
        // Being offline counts as the first failure, though no request is made; this is why the
        // loop below starts at 2.
        g.Send("A");
        Assert.Equal("No internet", g.Log.Value);
        Assert.Empty(g.Rig.Fakes.Http.Requests);
        g.Rig.Fakes.Device.IsNetworkReachable = true;

        g.Rig.Fakes.Http.Route("POST", Url.GiftCodePath, FakeHttpResponse.WithStatus(500));
        // Failures 2 to 5 come from status 500. Each round first closes the layer left by the
        // failure before it, and the count must survive that.
        for (int i = 2; i <= 5; i++)
        {
            g.Panel.OnClickCloseFailLayer();
            Assert.True(g.Close.ActiveSelf);
            Assert.False(g.Fail.ActiveSelf);
            g.Send("B");
            g.Rig.Step(3);
            Assert.Equal(i, g.Panel.checkCount);
            Assert.True(g.Fail.ActiveSelf);
        }
        Assert.Contains(g.Rig.Errors, e => e.StartsWith("Error : "));
        // After the fifth failure, closing the layer closes the whole panel, whereas the four
        // earlier times it led back to the field.
        g.Panel.OnClickCloseFailLayer();
        g.Rig.Run(0.5);
        Assert.False(EngineObject.Exists(g.Panel));

        g.Open();
        Assert.Equal(0, g.Panel.checkCount);
    }
}
