/*
 * Pins down the behaviour that game code relies on from the ports, for the fakes and for the local
 * versions that keep their data in a folder. Callbacks from HTTP, ads, database and remote config
 * go through a main-thread queue, so these tests start a call, drain the queue and then look at
 * the result. The tests of local ports use a temporary folder, and reopening that folder with a
 * second set of ports plays the part of a restart.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class FakePortsTests
{
    [Fact]
    public void Fake_http_answers_at_the_next_drain_and_holds_unrouted_requests_until_completed()
    {
        var fakes = new FakePorts();
        fakes.Http.Route("POST", "/api/giftcodev2/check", FakeHttpResponse.Ok("{\"code\":0}"))
            .Route(null, "/api/user/event", FakeHttpResponse.WithStatus(503));

        var gift = fakes.Ports.Http.Post("https://host/api/giftcodev2/check", "{}", [new("Content-Type", "application/json")]);
        var track = fakes.Ports.Http.Post("/api/user/event", "{}");
        // No route matches this path, so the request stays pending after the drain until the test
        // completes it by hand.
        var camp = fakes.Ports.Http.Get("/api/camp/get?appId=a&os=1");
        Assert.False(gift.IsDone);

        fakes.MainThread.Drain();
        Assert.Equal(("{\"code\":0}", true), (gift.Text, gift.IsSuccess));
        Assert.Equal((HttpOutcome.HttpError, "HTTP/1.1 503 Service Unavailable"), (track.Outcome, track.Error));
        Assert.False(camp.IsDone);
        // The header was sent as "Content-Type"; the lookup ignores case.
        Assert.Equal("application/json", fakes.Http.Requests[0].Header("content-type"));

        // Single also asserts that the two routed requests have left the pending list. Complete
        // alone does not finish the operation for the caller: the result is read after another
        // drain.
        fakes.Http.Complete(fakes.Http.Pending.Single(), FakeHttpResponse.Timeout());
        fakes.MainThread.Drain();
        Assert.Equal((HttpOutcome.NetworkError, "Request timeout"), (camp.Outcome, camp.Error));
    }

    [Fact]
    public void Ad_handlers_register_once_and_a_rewarded_show_plays_its_script_at_the_drain()
    {
        var fakes = new FakePorts();
        var ads = fakes.Ads;
        var seen = new List<string>();
        void Rewarded() => seen.Add("rewarded");
        // Repeats the registration as a reloaded scene would. One handler per event must remain,
        // for the named function and for the lambda alike; otherwise one ad would pay its reward
        // three times.
        for (var reload = 0; reload < 3; reload++)
        {
            ads.On(AdEvent.RewardedRewarded, Rewarded);
            ads.On(AdEvent.RewardedClosed, () => seen.Add("closed"));
        }
        ads.OnAvailabilityChanged(available => seen.Add("available " + available));
        ads.OnFailure(AdEvent.RewardedShowFailed, error => seen.Add(error.ToString()));

        // Shown before Init, so no ad is available and the failure handler gets error 509, ahead
        // of the availability change that Init brings.
        ads.ShowRewardedVideo("energy");
        Assert.False(ads.IsRewardedVideoAvailable);
        ads.Init("85460dcd");
        fakes.MainThread.Drain();
        Assert.True(ads.IsRewardedVideoAvailable);

        // Closed comes before rewarded here, so the order seen below is the script's and not a
        // fixed one.
        ads.RewardedShowScript = [AdEvent.RewardedClosed, AdEvent.RewardedRewarded];
        ads.ShowRewardedVideo("x2_reward");
        // The show has been requested but its script has not played yet: the list is unchanged
        // until the next drain.
        Assert.Equal(new[] { "509 : Show Fail - No ads to show", "available True" }, seen);
        fakes.MainThread.Drain();

        Assert.Equal(new[] { "509 : Show Fail - No ads to show", "available True", "closed", "rewarded" }, seen);
        Assert.Equal((1, 1), (ads.HandlerCount(AdEvent.RewardedRewarded), ads.HandlerCount(AdEvent.RewardedClosed)));
        Assert.Equal("ShowRewardedVideo:x2_reward", ads.Calls[^1]);
    }

    [Fact]
    public void Database_reads_run_on_a_worker_and_land_only_when_the_queue_is_drained()
    {
        var fakes = new FakePorts();
        fakes.Database.Set("user-1", "{\"ClientID\":\"user-1\"}");
        DbRead? found = null, missing = null;
        var mainThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;

        fakes.Ports.Database.Read("user-1", r => { found = r; callbackThread = Environment.CurrentManagedThreadId; });
        fakes.Ports.Database.Read("user-2", r => missing = r);
        // Once the workers have finished, the results exist but wait in the queue, which is why
        // found is still null on the next line.
        Assert.True(fakes.WaitForWorkers());
        Assert.Null(found);

        fakes.MainThread.Drain();
        // Compared by value, including the tag, which is computed from the stored text.
        Assert.Equal(DbRead.FoundTagged("{\"ClientID\":\"user-1\"}", DbETag.Of("{\"ClientID\":\"user-1\"}")), found);
        Assert.Equal(DbRead.MissingTagged(DbETag.NoValue), missing);
        // The callback ran on the thread that called Drain, not on the worker that did the read.
        Assert.Equal(mainThread, callbackThread);
    }

    [Fact]
    public void Remote_values_change_only_on_activate_and_a_failed_fetch_keeps_them()
    {
        var fakes = new FakePorts();
        var config = fakes.RemoteConfig;
        config.SetDefaults([new("rate_config", "1")]);
        config.Server["rate_config"] = "0";
        // Starts as a non-null exception so that the null passed on success can be told from a
        // callback that never came.
        Exception? fault = new();

        config.Fetch(TimeSpan.Zero, e => fault = e);
        fakes.MainThread.Drain();
        Assert.Null(fault);
        // The fetch has already brought "0", but the default stays visible until Activate.
        Assert.Equal("1", config.GetString("rate_config"));
        config.Activate();
        Assert.Equal(("0", ""), (config.GetString("rate_config"), config.GetString("absent")));

        config.NetworkDown = true;
        config.Fetch(TimeSpan.Zero, e => fault = e);
        fakes.MainThread.Drain();
        config.Activate();
        // fault was null after the first fetch, so a value here proves that the failure was
        // reported. Activating after a failed fetch leaves the earlier "0" in place.
        Assert.NotNull(fault);
        Assert.Equal("0", config.GetString("rate_config"));
    }

    [Fact]
    public void Local_remote_config_reads_its_file_and_treats_a_missing_file_as_no_values()
    {
        using var folder = new TempFolder();
        var files = new LocalFiles(folder.Path);
        var queue = new TambleChef.Engine.Threading.MainThreadQueue();
        var config = new FileRemoteConfig(files, queue, TimeProvider.System);
        Exception? fault = new();

        config.Fetch(TimeSpan.Zero, e => fault = e);
        queue.Drain();
        config.Activate();
        Assert.Null(fault);
        Assert.Equal("", config.GetString("iap_packs"));

        files.WriteAllText("remote_config.json", "{\"ABtesting_data\":\"1\",\"iap_packs\":{\"packs\":[]}}");
        config.Fetch(TimeSpan.Zero, e => fault = e);
        queue.Drain();
        config.Activate();
        // A JSON string comes back as its bare text, while an object comes back as its JSON
        // source.
        Assert.Equal(("1", "{\"packs\":[]}"), (config.GetString("ABtesting_data"), config.GetString("iap_packs")));

        files.WriteAllText("remote_config.json", "{broken");
        config.Fetch(TimeSpan.Zero, e => fault = e);
        queue.Drain();
        // Unlike a missing file, one that does not parse is reported as a fault, and the values
        // already active survive it.
        Assert.IsType<InvalidDataException>(fault);
        Assert.Equal("1", config.GetString("ABtesting_data"));
    }

    [Fact]
    public void Local_ports_keep_one_device_id_across_restarts_and_log_analytics_as_json_lines()
    {
        using var folder = new TempFolder();
        var settings = new LocalPortSettings { DataFolder = folder.Path, NetworkReachable = false };
        // The clock stands at 1,000 ms after the Unix epoch, which is the "time":1000 in both
        // expected lines.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_000));
        string id;
        // The block disposes the first set of ports before the second opens the same folder, so
        // what the second one reads has to come from disk.
        using (var first = PlatformPorts.CreateLocal(settings, new(), clock))
        {
            id = first.Device.UniqueId;
            first.Analytics.Log("earn_ruby", ("source", "win_level"), ("amount", 5));
            first.Analytics.LogStandard(StandardEvent.LevelStart, ("star", 2L));
            first.Preferences.SetFloat("first_run_timestamp", 0.1f);
        }
        using var second = PlatformPorts.CreateLocal(settings, new(), clock);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, second.Device.UniqueId);
        Assert.Equal(("Android", false), (second.Device.PlatformName, second.Device.IsNetworkReachable));
        Assert.Null(second.Apple);
        Assert.Equal(0.1f, second.Preferences.GetFloat("first_run_timestamp"));
        // Each parameter fills either "text" or "number" and leaves the other null; the int 5 and
        // the long 2 are written alike.
        Assert.Equal(
            [
                "{\"time\":1000,\"kind\":\"event\",\"name\":\"earn_ruby\",\"parameters\":[{\"name\":\"source\",\"text\":\"win_level\",\"number\":null},{\"name\":\"amount\",\"text\":null,\"number\":5}]}",
                "{\"time\":1000,\"kind\":\"standard\",\"name\":\"level_start\",\"parameters\":[{\"name\":\"star\",\"text\":null,\"number\":2}]}",
            ],
            File.ReadAllLines(System.IO.Path.Combine(folder.Path, "analytics.jsonl")));
    }

    [Fact]
    public void Localisation_without_fallback_gives_empty_text_and_with_fallback_the_callers_text()
    {
        var texts = new FakeLocalization().With("energy_full", "Energy full");
        texts.SetText("French", "energy_full", "Énergie pleine");
        texts.SetText("French", "empty", "");
        var changes = new List<string>();
        texts.LanguageChanged += changes.Add;

        Assert.Equal(("Energy full", "", "Soon"), (texts.Get("energy_full"), texts.Get("res_comming_soon"), texts.Get("res_comming_soon", "Soon")));
        texts.Language = "French";
        Assert.Equal(("Énergie pleine", "fb"), (texts.Get("energy_full"), texts.Get("empty", "fb")));
        Assert.Equal(new[] { "French" }, changes);
        // Every miss is recorded in call order with repeats kept, and supplying a fallback does
        // not keep a key off the list.
        Assert.Equal(new[] { "res_comming_soon", "res_comming_soon", "empty" }, texts.MissingKeys);
        // A table must be a JSON object of keys and texts; an array is turned down with false, not
        // with an exception.
        Assert.False(texts.LoadTable("German", "[1]"));
        Assert.True(texts.LoadTable("German", "{\"energy_full\":\"Energie voll\"}"));
    }
}
