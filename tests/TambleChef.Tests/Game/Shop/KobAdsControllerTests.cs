/*
 * Checks the controller that fetches a campaign list, downloads its pictures and videos (the
 * creatives) and caches both on disk. Promo joins the ad rig, a fake web server and the
 * controller: Serve and Creative set the answers, and Start then creates the controller and runs
 * its start-up to the end, so answers and files must be in place before Start. Tests read the
 * outcome from the requests sent, the files under /fake-data, the cached list and the controller's
 * readiness. The last tests call the name filter and the link opener directly, with no start-up.
 */
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

public class KobAdsControllerTests
{
    const string Host = "https://promo.test";
    const string AppKey = "0123456789abcdef01234567";
    /// <summary>
    /// Built from the same AppKey that Start gives the controller, so a request carrying another
    /// key would miss this route.
    /// </summary>
    const string ListPath = "/api/camp/get?appId=" + AppKey + "&os=1";
    const string CachePath = "/fake-data/ads_inhouse_data.dat";

    /// <summary>
    /// Builds only the start of a PNG: signature, IHDR header with its length of 13, the size, and
    /// zeros for the rest. Code that reads the dimensions can use it, but there is no picture to
    /// decode. The default is 40 bytes long.
    /// </summary>
    internal static byte[] Png(int width = 320, int height = 480, int tail = 16)
    {
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        bytes.AddRange("IHDR"u8.ToArray());
        // Width and height are written high byte first, as PNG requires: 320 becomes 0, 0, 1, 64.
        bytes.AddRange([(byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width]);
        bytes.AddRange([(byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height]);
        bytes.AddRange(new byte[tail]);
        return bytes.ToArray();
    }

    /// <summary>
    /// Without a url the element points at the host for which Creative registers its answers, so
    /// the two match by name. An explicit url lets a test join a good name to a bad address.
    /// </summary>
    static AdsElement El(string type, string name, string? url = null) =>
        new() { type = type, name = name, url = url ?? "https://cdn.test/" + name };

    /// <summary>
    /// The time is what the controller compares with its cached list to decide whether a campaign
    /// has changed.
    /// </summary>
    static AdsCampaign Camp(string id, long time, params AdsElement[] elements) =>
        new() { id = id, pknId = "pkg." + id, targetUrl = "market://details?id=pkg." + id, time = time, arrImages = elements };

    static string Reply(params AdsCampaign[] campaigns) => JsonRecords.ToJson(new AdsCampaignCollection { code = 0, result = campaigns });

    sealed class Promo : IDisposable
    {
        public readonly AdsRig Rig;
        /// <summary>
        /// Null until Start fills it, or until a test that needs control over the start-up sets it
        /// itself.
        /// </summary>
        public KobAdsController Kob = null!;

        public Promo(FakeFiles? files = null)
        {
            Rig = new AdsRig(files);
        }

        public FakeHttp Http => Rig.Fakes.Http;

        /// <summary>
        /// Returns the same object so that set-up can be chained. Call it before Start, because the
        /// list is requested during start-up.
        /// </summary>
        public Promo Serve(string reply)
        {
            Http.Route("GET", ListPath, FakeHttpResponse.Ok(reply));
            return this;
        }

        public Promo Creative(string name, byte[] body)
        {
            Http.Route("GET", "https://cdn.test/" + name, FakeHttpResponse.Bytes(body));
            return this;
        }

        /// <summary>Makes the controller and runs until its start-up (list and downloads) has ended.</summary>
        public Promo Start(string host = Host)
        {
            var go = new GameObject("Kob");
            Kob = go.AddComponent<KobAdsController>();
            // The fields are set straight after AddComponent, before a frame has run, so that
            // start-up finds them filled.
            Kob.appKey = AppKey;
            Kob.baseUrl = host;
            KobAdsTemplates.Attach(Kob);
            Rig.RunGame(1.05);
            // startUp must exist by now, since the loop reads it. The limit of 200 frames turns a
            // start-up that never ends into a failed assertion and not a hanging test.
            for (int i = 0; i < 200 && Kob.startUp!.IsRunning; i++) Rig.Step();
            Assert.False(Kob.startUp!.IsRunning);
            return this;
        }

        public IEnumerable<string> Downloads => Http.Requests.Where(r => r.Url.StartsWith("https://cdn.test/", StringComparison.Ordinal)).Select(r => r.Url[17..]);

        public IEnumerable<string> Reports => Http.Requests.Where(r => r.Url.EndsWith(KobAdsController.UpdatePath, StringComparison.Ordinal)).Select(r => r.Body ?? "");

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Reverses the Wrap with which tests seed the cache. It needs only the files, so it shows what
    /// is on disk and not what the controller holds in memory.
    /// </summary>
    static AdsCampaignCollection ReadCache(FakeFiles files) =>
        JsonRecords.FromJson<AdsCampaignCollection>(NrbfStringContainer.Unwrap(files.ReadAllBytes(CachePath)));

    [Fact]
    public void Campaigns_are_fetched_cached_and_only_new_or_incomplete_ones_downloaded_again()
    {
        // One file store serves all three controllers below, as a disk that outlives restarts.
        var files = new FakeFiles();
        string first = Reply(
            Camp("c1", 100, El("1", "icon1.png"), El("7", "video1.mp4")),
            Camp("c2", 200, El("5", "inter2.png")));
        using (var promo = new Promo(files).Serve(first)
                   .Creative("icon1.png", Png()).Creative("video1.mp4", [1, 2, 3]).Creative("inter2.png", Png(2, 1)))
        {
            promo.Start();
            Assert.Equal(["icon1.png", "video1.mp4", "inter2.png"], promo.Downloads);
            Assert.Equal([1, 2, 3], files.ReadAllBytes("/fake-data/video1.mp4"));
            Assert.Equal(first, JsonRecords.ToJson(ReadCache(files)));
            Assert.True(promo.Kob.IsVideoRewardAdsReady());
            Assert.True(promo.Kob.IsInterstitialAdsReady());
        }

        // Same reply, everything on disk: nothing downloaded, the list saved again.
        int writes = files.WriteCount;
        // Only the list has a route this time, because no creative should be asked for.
        using (var promo = new Promo(files).Serve(first))
        {
            promo.Start();
            Assert.Empty(promo.Downloads);
            Assert.True(files.WriteCount > writes);
        }

        // A changed time, and a campaign with a file gone: those two are fetched whole.
        files.Delete("/fake-data/inter2.png");
        // c1 moves from time 100 to 101 while c2 keeps 200, so c2 can be fetched again only
        // because its file is missing.
        string second = Reply(
            Camp("c1", 101, El("1", "icon1.png"), El("7", "video1.mp4")),
            Camp("c2", 200, El("5", "inter2.png")));
        using (var promo = new Promo(files).Serve(second)
                   .Creative("icon1.png", Png()).Creative("video1.mp4", [9]).Creative("inter2.png", Png()))
        {
            promo.Start();
            // icon1.png is still on disk and yet is fetched, since a changed campaign is
            // downloaded whole.
            Assert.Equal(["icon1.png", "video1.mp4", "inter2.png"], promo.Downloads);
            Assert.Equal([9], files.ReadAllBytes("/fake-data/video1.mp4"));
        }
    }

    [Fact]
    public void Without_a_host_nothing_is_fetched_and_the_cache_is_still_used()
    {
        var files = new FakeFiles();
        // The list and its picture are both put on disk beforehand, so the controller can be ready
        // without a single request.
        files.WriteAllBytes(CachePath, NrbfStringContainer.Wrap(Reply(Camp("c1", 1, El("5", "i.png")))));
        files.WriteAllBytes("/fake-data/i.png", Png());
        using var promo = new Promo(files).Start(host: "");
        Assert.Empty(promo.Http.Requests);
        Assert.True(promo.Kob.IsInterstitialAdsReady());
    }

    [Theory]
    [InlineData("net", "")]
    [InlineData("status", "")]
    [InlineData("garbage", "{\"result\":[{\"time\":\"soon\"}]}")]
    [InlineData("empty", "{\"code\":3}")]
    public void A_failed_or_empty_reply_keeps_the_cached_list(string kind, string body)
    {
        var files = new FakeFiles();
        string cached = Reply(Camp("c1", 1, El("5", "i.png")));
        files.WriteAllBytes(CachePath, NrbfStringContainer.Wrap(cached));
        using var promo = new Promo(files);
        // "garbage" and "empty" both arrive as successful answers. The first fails in parsing, as
        // its time is text; the second parses but brings no result, and must not replace the
        // cached list either.
        promo.Http.Route("GET", ListPath, kind switch
        {
            "net" => FakeHttpResponse.Failure("refused"),
            "status" => FakeHttpResponse.WithStatus(500),
            _ => FakeHttpResponse.Ok(body),
        });
        promo.Start();
        // Compared both in memory and on disk, since a bad reply could spoil either one alone.
        Assert.Equal(cached, JsonRecords.ToJson(promo.Kob.campaigns));
        Assert.Equal(cached, JsonRecords.ToJson(ReadCache(files)));
        // The empty reply is readable JSON, so no error is required for it.
        if (kind != "empty") Assert.Contains(promo.Rig.Errors, e => e.StartsWith("Error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_cache_is_logged_and_read_as_empty()
    {
        var files = new FakeFiles();
        files.WriteAllBytes(CachePath, [0, 1, 2, 3]);
        // With no host there is no reply to fill the list, so the null result below comes from the
        // cache read alone.
        using var promo = new Promo(files).Start(host: "");
        Assert.Null(promo.Kob.campaigns.result);
        Assert.NotEmpty(promo.Rig.Errors);
    }

    [Fact]
    public void A_good_reply_removes_the_creatives_only_the_old_list_named_and_nothing_else()
    {
        var files = new FakeFiles();
        // The old list also names the game's own files: a hostile cache must not make us delete them.
        var old = new AdsCampaignCollection
        {
            result = [Camp("c1", 1, El("5", "old.png"), El("7", "kept.mp4"), El("1", "data.dat"), El("1", "../data.dat"), El("4", "ads_data.dat"))],
        };
        files.WriteAllBytes(CachePath, NrbfStringContainer.Wrap(JsonRecords.ToJson(old)));
        // Each file holds its own name as content, so the last loop can tell an untouched file
        // from a rewritten one. mine.txt stands in neither list.
        foreach (var name in new[] { "old.png", "kept.mp4", "data.dat", "ads_data.dat", "mine.txt" })
            files.WriteAllBytes("/fake-data/" + name, Encoding.UTF8.GetBytes(name));
        // The new list names kept.mp4 under another campaign, c9. A creative is kept by its file
        // name, whichever campaign it belonged to before.
        using var promo = new Promo(files).Serve(Reply(Camp("c9", 5, El("7", "kept.mp4")))).Creative("kept.mp4", [7]);
        promo.Start();
        Assert.False(files.Exists("/fake-data/old.png"));
        Assert.Equal([7], files.ReadAllBytes("/fake-data/kept.mp4"));
        foreach (var name in new[] { "data.dat", "ads_data.dat", "mine.txt" })
            Assert.Equal(name, Encoding.UTF8.GetString(files.ReadAllBytes("/fake-data/" + name)));
    }

    [Fact]
    public void A_hostile_reply_cannot_write_outside_its_own_creatives()
    {
        var files = new FakeFiles();
        byte[] save = Encoding.UTF8.GetBytes("the player's save");
        files.WriteAllBytes("/fake-data/data.dat", save);
        string hostile = Reply(Camp("evil", 1,
            El("5", "data.dat"),
            El("5", "DATA.DAT"),
            El("5", "../outside.png"),
            El("5", "GameEvent"),
            El("5", "ads_inhouse_data.dat"),
            El("5", "plain.png", "http://cdn.test/plain.png"),
            El("5", "file.png", "file:///etc/passwd"),
            El("5", "good.png")));
        using var promo = new Promo(files).Serve(hostile);
        // Answers whatever else is asked for, so a name or address that got past the checks would
        // leave "overwritten" on disk and not merely fail for want of a route.
        promo.Http.Responder = _ => FakeHttpResponse.Bytes(Encoding.UTF8.GetBytes("overwritten"));
        promo.Start();

        Assert.Equal(["good.png"], promo.Downloads);
        // plain.png and file.png have acceptable names, so only the check of the address can stop
        // them. An "https:" address does not start with "http:" and is not caught here.
        Assert.DoesNotContain(promo.Http.Requests, r => r.Url.StartsWith("http:", StringComparison.Ordinal) || r.Url.StartsWith("file:", StringComparison.Ordinal));
        Assert.Equal(save, files.ReadAllBytes("/fake-data/data.dat"));
        // The list is cached as it came, refused names included, so the checks have to hold each
        // time the list is used and not just at download.
        Assert.Equal(hostile, JsonRecords.ToJson(ReadCache(files)));
        // The full listing also shows that no file appeared under a variant such as DATA.DAT or
        // GameEvent.
        Assert.Equal(["ads_inhouse_data.dat", "data.dat", "good.png"], files.ListFiles(files.Root));
        // Refused names never count as cached, so they are never shown.
        Assert.Equal(["good.png"], promo.Kob.GetAdsElementWithType("5").Select(e => e.name));
    }

    [Fact]
    public void A_creative_past_twenty_megabytes_is_not_kept()
    {
        // One byte over the limit is the smallest size to be refused. Both videos are in one
        // campaign, so the test also shows that a refused file does not stop the next one.
        using var promo = new Promo()
            .Serve(Reply(Camp("c1", 1, El("7", "big.mp4"), El("7", "fits.mp4"))))
            .Creative("big.mp4", new byte[KobAdsController.MaxCreativeBytes + 1])
            .Creative("fits.mp4", new byte[1000]);
        promo.Start();
        Assert.False(promo.Rig.Files.Exists("/fake-data/big.mp4"));
        Assert.True(promo.Rig.Files.Exists("/fake-data/fits.mp4"));
        Assert.Contains(promo.Rig.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_no_partial_file()
    {
        using var promo = new Promo().Serve(Reply(Camp("c1", 1, El("5", "a.png")))).Creative("a.png", Png());
        // Built by hand because Start would run start-up to its end, and here the disk must begin
        // to fail before the first write.
        var go = new GameObject("Kob");
        promo.Kob = go.AddComponent<KobAdsController>();
        promo.Kob.appKey = AppKey;
        promo.Kob.baseUrl = Host;
        // Stops at 0.9 s, before anything has been written; the fifty frames after it carry
        // start-up on into the failing disk.
        promo.Rig.RunGame(0.9);
        promo.Rig.Files.FailWrites = "no space";
        for (int i = 0; i < 50; i++) promo.Rig.Step();
        // The reason follows the message with no space between: "Fail to cache ads" and then "no
        // space".
        Assert.Contains(promo.Rig.LogText, l => l == "Fail to cache adsno space");
        // The whole folder must be empty, which covers temporary files as well as the creative and
        // the list.
        Assert.Empty(promo.Rig.Files.ListFiles(promo.Rig.Files.Root));
    }

    /// <summary>
    /// Three kinds of name are refused: those that are not plain (separators, a leading dot,
    /// spaces, non-ASCII letters), the game's own files in whatever case, and names built on
    /// working endings such as ".download". The trailing newline has its own case because in .NET a
    /// pattern ending in $ also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("icon_1.png", true)]
    [InlineData("A-b.c_9.mp4", true)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    [InlineData("a/b.png", false)]
    [InlineData("a\\b.png", false)]
    [InlineData("data.dat", false)]
    [InlineData("Data.Dat", false)]
    [InlineData("event_data.dat", false)]
    [InlineData("ads_data.dat", false)]
    [InlineData("ads_inhouse_data.dat", false)]
    [InlineData("data.dat.bad", false)]
    [InlineData("prefs.json", false)]
    [InlineData("x.png.download", false)]
    [InlineData("icon.png\n", false)]
    [InlineData("é.png", false)]
    [InlineData("sp ace.png", false)]
    public void Creative_names_are_plain_and_never_the_games_own(string name, bool accepted)
    {
        Assert.Equal(accepted, CreativeNames.IsAcceptable(name));
    }

    [Fact]
    public void Creative_names_have_a_length_limit()
    {
        // The letter is valid in itself, so length alone decides: 100 characters pass and 101 do
        // not.
        Assert.True(CreativeNames.IsAcceptable(new string('a', 100)));
        Assert.False(CreativeNames.IsAcceptable(new string('a', 101)));
    }

    /// <summary>
    /// Plain http is accepted here, although a creative may not be downloaded over it: these links
    /// are handed to the device and nothing from them is stored.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/app", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.other.game", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///data/data.dat", false)]
    [InlineData("intent://scan/#Intent;end", false)]
    [InlineData("tel:123", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_web_and_store_links_are_opened(string link, bool opened)
    {
        using var rig = new AdsRig();
        KobAdsController.OpenLink(link);
        // An accepted link must reach the device once and unchanged; a refused one must leave the
        // list of opened links empty.
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), rig.Fakes.Device.OpenedUrls);
    }
}
