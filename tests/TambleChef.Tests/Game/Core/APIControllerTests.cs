/*
 * Tests the controller that posts tracking records, exchanges gift codes and forwards analytics
 * events. Rig builds a world with a real HTTP client wrapped in a recorder, a fixed device and one
 * registered controller, while a loopback server collects requests and gives prepared replies. A
 * typical test starts the server, builds the rig, makes its calls, then lets Settle wait for the
 * network and run the frames that deliver the results. Outcomes are read from the server's
 * requests, the log and the callbacks.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public sealed class APIControllerTests
{
    private const string AppKey = "0123456789abcdef01234567";

    /// <summary>A world with the real HTTP client and one registered controller; build it after the last await.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(string baseUrl)
        {
            // Both callbacks run while the world is being built: the first stores the recorder in
            // Http, the second fixes the device values that end up in the expected JSON.
            Shell = new ShellWorld(
                (queue, time) => Http = new RecordingHttp(new LocalHttp(queue, time)),
                f =>
                {
                    f.Device.UniqueId = "dev-42";
                    f.Device.Model = "Pixel 7";
                    f.Device.AppVersion = "1.2.3";
                    f.Device.PlatformName = "Android";
                });
            var go = new GameObject("API");
            Api = go.AddComponent<APIController>();
            Api.baseUrl = baseUrl;
            Api.appKey = AppKey;
            // The controller registers itself as Instance by the end of this step, and the
            // assertion guards against one left over from elsewhere.
            Shell.Step();
            Assert.Same(Api, APIController.Instance);
        }

        public ShellWorld Shell { get; }

        /// <summary>
        /// Filled in by the factory passed to the world, which is why it starts as null.
        /// </summary>
        public RecordingHttp Http { get; private set; } = null!;

        public APIController Api { get; }

        public IEnumerable<string> LogTexts => Shell.LogTexts;

        /// <summary>
        /// Replies arrive outside the frame loop. This blocks until they are in, then runs two
        /// frames so that the waiting routines pick them up and finish.
        /// </summary>
        public void Settle()
        {
            Http.WaitForResults();
            Shell.Step(2);
        }

        public void Dispose() => Shell.Dispose();
    }

    /// <summary>
    /// The fields shared by tracking records, in the exact order they are written, since bodies are
    /// compared as plain text. Android becomes os 1, and an id that is not set is sent as the text
    /// null in quotes.
    /// </summary>
    private const string Head =
        "\"appId\":\"" + AppKey + "\",\"deviceId\":\"dev-42\",\"version\":\"1.2.3\",\"os\":\"1\"," +
        "\"deviceName\":\"Pixel 7\",\"facebookId\":\"null\",\"firebaseId\":\"null\"";

    [Fact]
    public async Task Posts_each_record_as_exact_json_with_only_the_json_content_type()
    {
        await using var server = await LoopbackServer.StartAsync();
        // Disposal runs in reverse order, so the rig is gone before the server stops.
        using var rig = new Rig(server.BaseUrl);
        var api = rig.Api;
        var shell = rig.Shell;

        api.PostData(JsonRecords.ToJson(new ScreenDataTracking("MainMenu")), Url.ScreenTracking);
        api.PostData(JsonRecords.ToJson(new LevelTracking("1_3_2", "win")), Url.LevelTracking);
        api.PostData(JsonRecords.ToJson(new IapTracking("com.pack.1", "iapsuccess", 0, "4.99")), Url.LevelTracking);
        rig.Settle();

        var received = server.Requests.ToList();
        Assert.Equal(3, received.Count);
        Assert.All(received, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("application/json", r.ContentType);
            Assert.DoesNotContain(r.HeaderNames, h => h.StartsWith("X-", StringComparison.OrdinalIgnoreCase));
        });
        // Requests may arrive in any order, so paths are looked up by body. A duplicate body would
        // throw here.
        var byBody = received.ToDictionary(r => r.Body, r => r.Path);
        Assert.Equal("/api/user/trackscreen", byBody["{" + Head + ",\"screenName\":\"MainMenu\"}"]);
        Assert.Equal("/api/user/event", byBody["{" + Head + ",\"name\":\"1_3_2\",\"value\":\"win\"}"]);
        // A num of 0 is still written, while the level record above has neither num nor numstr.
        Assert.Equal("/api/user/event",
            byBody["{" + Head + ",\"name\":\"com.pack.1\",\"value\":\"iapsuccess\",\"num\":0,\"numstr\":\"4.99\"}"]);
        Assert.Equal(3, shell.LogTexts.Count(t => t == "Form upload complete!"));
    }

    [Fact]
    public async Task Signed_in_records_carry_the_auth_user_id()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new Rig(server.BaseUrl);
        var api = rig.Api;
        var shell = rig.Shell;
        // The user id is set before the record is created and must replace the text null in
        // firebaseId.
        shell.Fakes.Auth.CurrentUserId = "uid-123";
        var userId = "uid-123";

        api.PostData(JsonRecords.ToJson(new ScreenDataTracking("Login")), Url.ScreenTracking);
        rig.Settle();

        Assert.Contains("\"firebaseId\":\"" + userId + "\"", server.Requests.Single().Body);
    }

    /// <summary>
    /// The timeout row uses status 200 because the reply is held back and its status never counts.
    /// </summary>
    public static TheoryData<string, int, bool, string> Failures => new()
    {
        // case, status, hold, expected log line prefix
        { "refused", 403, false, "Error : HTTP/1.1 403 Forbidden" },
        { "server error", 500, false, "Error : HTTP/1.1 500 Internal Server Error" },
        { "timeout", 200, true, "Error : Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_post_logs_the_error_and_goes_on(string name, int status, bool hold, string expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new Rig(server.BaseUrl);
        var api = rig.Api;
        var shell = rig.Shell;
        server.Answer("/api/user/event", new LoopbackServer.Reply(status, "{\"err\":1}", hold));

        api.PostData(JsonRecords.ToJson(new LevelTracking("1_1_0", "start")), Url.LevelTracking);
        if (hold)
        {
            // Let the server see the request, then move the wall clock past the time-out.
            SpinWait.SpinUntil(() => !server.Requests.IsEmpty, TimeSpan.FromSeconds(10));
            // A frame without any clock movement must not report an error, which ties the failure
            // below to the time-out itself.
            shell.Step();
            Assert.DoesNotContain(shell.LogTexts, t => t.StartsWith("Error : ", StringComparison.Ordinal));
            // The world's clock is moved by hand, so the test does not wait for the time-out in
            // real time.
            shell.Clock.Advance(APIController.RequestTimeout);
        }

        rig.Settle();

        Assert.Contains(shell.LogLines, l => l.Level == LogLevel.Error && l.Text == expected);
        Assert.DoesNotContain("Form upload complete!", shell.LogTexts);
        // No routine may be left running after a failure, or each failed post would leave one
        // behind.
        Assert.Equal(0, shell.World.RoutineCount);
    }

    [Fact]
    public async Task Dead_host_logs_the_network_error()
    {
        var dead = await LoopbackServer.DeadAddressAsync();
        using var rig = new Rig(dead);
        var api = rig.Api;
        var shell = rig.Shell;

        api.PostData("{}", api.baseUrl + Url.ScreenTrackingPath);
        rig.Settle();

        var line = Assert.Single(shell.LogLines, l => l.Text.StartsWith("Error : ", StringComparison.Ordinal));
        // The wording of a network error depends on the system, so the test asks only for some
        // text after the prefix.
        Assert.True(line.Text.Length > "Error : ".Length);
        Assert.DoesNotContain("Form upload complete!", shell.LogTexts);
    }

    [Fact]
    public void Without_a_host_nothing_is_sent_and_the_record_is_logged_locally()
    {
        // An empty base address means no service: posts are logged and not sent.
        using var rig = new Rig("");
        var api = rig.Api;
        var shell = rig.Shell;

        var json = JsonRecords.ToJson(new ScreenDataTracking("Login"));
        api.PostData(json, Url.ScreenTracking);
        shell.Step(3);

        var failures = new List<string>();
        // Both callbacks write to one list, so a wrongly granted gift would show up too. The
        // failure is expected right away, with no frame in between.
        api.CheckGiftCode("CODE", _ => failures.Add("granted"), failures.Add);
        Assert.Equal([APIController.NoServiceText], failures);
        Assert.Empty(rig.Http.Ops);
        Assert.Contains(shell.LogTexts, t => t.Contains("/api/user/trackscreen", StringComparison.Ordinal) && t.Contains(json, StringComparison.Ordinal));
    }

    /// <summary>
    /// Successes are written as ok:ruby/gold/energy/items, with items as id x amount, so the first
    /// row reads 5/200/30/100000x2. In the second row missing numbers become 0 and missing lists
    /// must be empty and not null, because Zip would throw on null.
    /// </summary>
    public static TheoryData<string, int, string, string> GiftReplies => new()
    {
        // case, status, reply body, expected outcome
        { "accepted", 200, "{\"code\":0,\"result\":{\"giftType\":1,\"gift\":{\"RubyAmount\":5,\"GoldAmount\":200,\"UnlimitedEnergyTime\":30,\"ItemId\":[100000],\"ItemAmount\":[2]},\"message\":\"\"}}", "ok:5/200/30/100000x2" },
        { "accepted without lists", 200, "{\"code\":0,\"result\":{\"giftType\":1,\"gift\":{\"RubyAmount\":1}}}", "ok:1/0/0/" },
        { "refused", 200, "{\"code\":3,\"result\":{\"giftType\":2,\"message\":\"Code used\"}}", "fail:Code used" },
        { "empty body", 200, "", "fail:" + APIController.EmptyGiftReplyText },
        { "garbled body", 200, "{\"code\":", "fail:" + APIController.BadGiftReplyText },
        { "http error", 404, "{\"code\":0}", "fail:HTTP/1.1 404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(GiftReplies))]
    public async Task Gift_code_exchange_always_calls_back_once(string name, int status, string body, string expected)
    {
        _ = name;
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new Rig(server.BaseUrl);
        var api = rig.Api;
        var shell = rig.Shell;
        server.Answer("/api/giftcodev2/check", new LoopbackServer.Reply(status, body));
        var outcomes = new List<string>();

        api.CheckGiftCode("SPRING-24",
            g => outcomes.Add($"ok:{g.RubyAmount}/{g.GoldAmount}/{g.UnlimitedEnergyTime}/" +
                              string.Join(",", g.ItemId!.Zip(g.ItemAmount!, (i, a) => $"{i}x{a}"))),
            m => outcomes.Add("fail:" + m));
        rig.Settle();

        // Comparing with a list of one entry checks the outcome and also that exactly one callback
        // ran, once.
        Assert.Equal([expected], outcomes);
        var request = Assert.Single(server.Requests);
        // The gift request carries fewer fields than a tracking record: no version, device name or
        // account ids.
        Assert.Equal("{\"appId\":\"" + AppKey + "\",\"deviceId\":\"dev-42\",\"os\":\"1\",\"code\":\"SPRING-24\"}", request.Body);
        // The success line depends on the HTTP status alone. A refused code or a garbled body with
        // status 200 still logs it.
        Assert.Equal(status == 200, shell.LogTexts.Contains("Form upload complete!"));
    }

    [Fact]
    public async Task Analytics_wrappers_send_their_events()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new Rig(server.BaseUrl);
        var api = rig.Api;
        var shell = rig.Shell;

        api.LogEventEarnRuby(50, "reward");
        api.LogEventSpentGold(120, "upgrade_machine");
        api.LogEventUseItem("Add_Seconds");
        api.LogEventShowAds("Energy_Video");
        api.LogRewardAdsEvent("ads_reward_show", "placement", "energy");
        api.LogInterAdsEvent("ads_inter_fail", "errormsg", "no fill");

        // Each event is flattened to name(key=value,...) so that names, parameter order and values
        // are compared together. The ad source is lower-cased on the way, Energy_Video to
        // energy_video, while the item name Add_Seconds keeps its capitals.
        var events = shell.Fakes.Analytics.Events.Select(e => e.Name + "(" + string.Join(",", e.Parameters) + ")").ToList();
        Assert.Equal(
            [
                "earn_ruby(source=reward,amount=50)", "spend_gold(source=upgrade_machine,amount=120)", "item_used(name=Add_Seconds)",
                "ads_show(source=energy_video)", "ads_reward_show(placement=energy)", "ads_inter_fail(errormsg=no fill)",
            ],
            events);
        // The flattened text cannot tell 50 from "50", so the amount's type is checked separately.
        Assert.True(shell.Fakes.Analytics.Events[0].Parameters[1].IsNumber);
    }

    [Fact]
    public async Task A_second_controller_destroys_itself()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new Rig(server.BaseUrl);
        var first = rig.Api;
        var shell = rig.Shell;
        // Only the newcomer goes. After two frames it is no longer alive and Instance still points
        // to the first controller.
        var second = new GameObject("API 2").AddComponent<APIController>();
        shell.Step(2);

        Assert.Same(first, APIController.Instance);
        Assert.False(second.IsAlive);
    }
}
