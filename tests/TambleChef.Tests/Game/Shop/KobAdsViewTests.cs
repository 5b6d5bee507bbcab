/*
 * Plays the house's own ads (video, interstitial, icon) in a fake game and checks what the player
 * sees, which callbacks run and what is reported to the server. Each test builds a Shown, which
 * writes the creatives and the campaign to fake files, starts the controller and runs 1.1 s of
 * game time. The test then opens an ad, moves the clock and reads the reports back from the fake
 * HTTP log. Views stop or restore the global Time.Scale, so the tests tell real seconds (RunReal)
 * from game seconds (RunGame).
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

/// <summary>The house video, interstitial and icon, shown from creatives already cached.</summary>
public class KobAdsViewTests
{
    const string AppKey = "0123456789abcdef01234567";

    /// <summary>
    /// Owns the rig, so each test holds it in a using. Files and routes are laid down first, then
    /// the controller is added and given its key and address, and only then does the game run; a
    /// controller running earlier would find neither cache nor server.
    /// </summary>
    sealed class Shown : IDisposable
    {
        public readonly AdsRig Rig = new();
        public readonly KobAdsController Kob;

        /// <summary>A controller whose cache holds the elements (type, name); names ending ".png" hold a picture.</summary>
        public Shown(params (string Type, string Name)[] elements)
        {
            // A single campaign holds all the elements, so a test picks the kind of ad purely by
            // the type string: 7 or 6 for video, 5 or 4 for interstitial, 1 for the icon.
            var campaign = new AdsCampaign
            {
                id = "camp7",
                targetUrl = "market://details?id=com.other.game",
                time = 3,
                arrImages = elements.Select(e => new AdsElement { type = e.Type, name = e.Name, url = "https://cdn.test/" + e.Name }).ToArray(),
            };
            var cache = new AdsCampaignCollection { result = [campaign] };
            Rig.Files.WriteAllBytes("/fake-data/ads_inhouse_data.dat", NrbfStringContainer.Wrap(JsonRecords.ToJson(cache)));
            // A name not ending in ".png" gets plain text. That is enough for a video, which only
            // has to exist as a file, and it makes a ".jpg" a cached creative that cannot be
            // decoded.
            foreach (var (_, name) in elements)
                Rig.Files.WriteAllBytes("/fake-data/" + name, name.EndsWith(".png", StringComparison.Ordinal) ? KobAdsControllerTests.Png() : Encoding.UTF8.GetBytes("not a picture"));
            // The server answers with the same campaign the cache file holds, so a refresh during
            // the start-up run leaves the elements unchanged.
            Rig.Fakes.Http.Route("GET", "/api/camp/get?appId=" + AppKey + "&os=1", FakeHttpResponse.Ok(JsonRecords.ToJson(cache)));
            Rig.Fakes.Http.Route("POST", KobAdsController.UpdatePath, FakeHttpResponse.Ok());
            var go = new GameObject("Kob");
            Kob = go.AddComponent<KobAdsController>();
            Kob.appKey = AppKey;
            Kob.baseUrl = "https://promo.test";
            KobAdsTemplates.Attach(Kob);
            Rig.RunGame(1.1);
        }

        /// <summary>
        /// Bodies in the order they were sent. The campaign request ends in "&amp;os=1", so the
        /// filter on the path drops it.
        /// </summary>
        public List<string> Reports => Rig.Fakes.Http.Requests.Where(r => r.Url.EndsWith(KobAdsController.UpdatePath, StringComparison.Ordinal)).Select(r => r.Body ?? "").ToList();

        /// <summary>
        /// Spelled out as text, so a changed field name or field order fails too. Act 1 is sent for
        /// an ad shown and act 2 for a tap; type repeats the element's type, so Report(1, 7) is a
        /// type 7 video shown.
        /// </summary>
        public static string Report(int act, int type) =>
            "{\"appId\":\"" + AppKey + "\",\"deviceId\":\"fake-device-0001\",\"campId\":\"camp7\",\"os\":1,\"act\":" + act + ",\"type\":" + type + "}";

        public T? View<T>() where T : class => Rig.T.World.FindObjectOfType<T>();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_house_video_counts_down_in_real_time_and_pays_when_closed_after_it()
    {
        using var s = new Shown(("7", "v.mp4"));
        var order = new List<string>();
        Assert.True(s.Kob.ShowVideoAds(() => order.Add("earned"), () => order.Add("closed")));
        var view = s.View<KobVideoAds>()!;
        Assert.Equal(0f, Time.Scale);
        Assert.Equal("/fake-data/v.mp4", view.playingFile);
        Assert.Equal("10", view.countDownText!.Value);
        Assert.False(view.closeBtn!.GameObject.ActiveSelf);

        // Game time is stopped, so only real seconds can move the countdown. After 5.01 s of 10
        // the text reads 5, and the ring is half full to three places: it follows the whole
        // seconds (5/10), not 4.99/10, which would be 0.499.
        s.Rig.RunReal(5.01);
        Assert.Equal("5", view.countDownText.Value);
        Assert.Equal(0.5f, view.countDownCircle!.FillAmount, 3);
        s.Rig.RunReal(5.1);
        Assert.True(view.closeBtn.GameObject.ActiveSelf);
        Assert.True(view.installBtn!.GameObject.ActiveSelf);
        Assert.False(view.countDownCircle.GameObject.ActiveSelf);

        // Two clicks in one frame, before the view is gone: each callback may still run only once,
        // and the reward has to come before the close.
        view.closeBtn.Click();
        view.closeBtn.Click();
        s.Rig.Step();
        Assert.Equal(["earned", "closed"], order);
        Assert.Equal(1f, Time.Scale);
        Assert.False(view.IsAlive);
        Assert.Equal([Shown.Report(1, 7)], s.Reports);
    }

    [Fact]
    public void A_house_videos_countdown_reads_the_real_time_since_it_began_when_frames_come_far_apart()
    {
        using var s = new Shown(("7", "v.mp4"));
        Assert.True(s.Kob.ShowVideoAds(() => { }, () => { }));
        var view = s.View<KobVideoAds>()!;
        Assert.Equal("10", view.countDownText!.Value);

        // One frame 4 s long (the phone busy), then frames again: 4 s have gone, not one.
        s.Rig.T.Clock.Advance(TimeSpan.FromSeconds(4));
        // The clock is moved by hand and the world is then given one frame of the same length, so
        // both agree that 4 s have passed.
        s.Rig.T.World.Step(4);
        s.Rig.Step();
        Assert.Equal("6", view.countDownText.Value);
        // 4 + 6.1 s is past the 10 s mark. Had the long frame counted as one second, almost 3 s
        // would be left and the close button still hidden.
        s.Rig.RunReal(6.1);
        Assert.True(view.closeBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Type 6 opens the vertical view. The view must put back the time scale it found, here 0,
    /// rather than set it to 1, or the level behind its pop-up would start running again.
    /// </summary>
    [Fact]
    public void A_house_video_closed_early_pays_nothing_and_gives_back_the_stopped_game_time()
    {
        using var s = new Shown(("6", "portrait.mp4"));
        Time.Scale = 0f; // a level's pop-up had stopped game time already
        var order = new List<string>();
        s.Kob.ShowVideoAds(() => order.Add("earned"), () => order.Add("closed"));
        var view = s.View<KobVideoAds>()!;
        Assert.Contains("Vertical", view.Name, StringComparison.Ordinal);
        s.Rig.RunReal(9.5);
        // Called directly, because the close button stays hidden until the countdown ends; at 9.5
        // s the reward is not yet due.
        view.OnClickClose();
        Assert.Equal(["closed"], order);
        Assert.Equal(0f, Time.Scale);
    }

    /// <summary>
    /// The first offline call uses up the controller's one offline try although only a type 5
    /// picture is cached. A video added afterwards is therefore refused until the network is back,
    /// which lifts the limit.
    /// </summary>
    [Fact]
    public void Offline_one_house_video_per_controller_even_when_the_first_try_found_none()
    {
        using var s = new Shown(("5", "i.png"));
        s.Rig.Fakes.Device.IsNetworkReachable = false;
        Assert.False(s.Kob.ShowVideoAds(null, null));

        s.Rig.Files.WriteAllBytes("/fake-data/v.mp4", [1]);
        // The element needs no url, since its file was written to the data folder just above.
        s.Kob.campaigns.result![0].arrImages = [.. s.Kob.campaigns.result[0].arrImages, new AdsElement { type = "7", name = "v.mp4" }];
        Assert.False(s.Kob.IsVideoRewardAdsReady());
        Assert.False(s.Kob.ShowVideoAds(null, null));
        s.Rig.Fakes.Device.IsNetworkReachable = true;
        Assert.True(s.Kob.IsVideoRewardAdsReady());
        Assert.True(s.Kob.ShowVideoAds(null, null));
    }

    [Fact]
    public void A_portrait_only_interstitial_shows_from_the_vertical_view_with_its_picture()
    {
        using var s = new Shown(("4", "tall.png"));
        int closes = 0;
        Assert.True(s.Kob.ShowInterstitial(() => closes++));
        var view = s.View<KobInterstitialAds>()!;
        Assert.Contains("Vertical", view.Name, StringComparison.Ordinal);
        // The size of the picture in the fake file, which shows that the creative itself was
        // decoded into the view.
        Assert.Equal(new System.Numerics.Vector2(320, 480), view.adsImage!.Sprite!.Size);
        // Unlike the video, an interstitial leaves game time running.
        Assert.Equal(1f, Time.Scale);
        view.closeBtn!.Click();
        view.closeBtn.Click();
        Assert.Equal(1, closes);
        s.Rig.Step();
        Assert.Equal([Shown.Report(1, 4)], s.Reports);
    }

    /// <summary>
    /// Goes through AdsController, whose caller waits for the close callback before going on. It
    /// has to run once even though no view opens and nothing is reported; the request still counts
    /// as one display.
    /// </summary>
    [Fact]
    public void A_picture_that_does_not_decode_is_never_shown_and_the_caller_is_let_go()
    {
        using var s = new Shown(("5", "broken.jpg"));
        var ads = s.Rig.T.Create<AdsController>("Ads");
        int closes = 0;
        ads.ShowInterstitial(() => closes++, null);
        s.Rig.Step(2);
        Assert.Equal(1, closes);
        Assert.Null(s.View<KobInterstitialAds>());
        Assert.Empty(s.Reports);
        Assert.Equal(1, ads.interstitialDisplayedCount);
    }

    [Fact]
    public void The_wrapper_without_an_ad_hands_the_video_to_the_house()
    {
        using var s = new Shown(("7", "v.mp4"));
        var wrapper = s.Rig.Mediation();
        // Set before the rig runs, so the wrapper comes up without a rewarded video and the
        // request has to fall through to the house.
        s.Rig.Fakes.Ads.RewardedAvailableOnInit = false;
        var ads = s.Rig.T.Create<AdsController>("Ads");
        s.Rig.RunReal(0.3);
        Assert.False(wrapper.IsRewardedVideoAdReady());
        int earned = 0;
        ads.ShowVideoReward(() => earned++, null, null);
        Assert.NotNull(s.View<KobVideoAds>());
        Assert.DoesNotContain(s.Rig.Fakes.Ads.Calls, c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tap opens the store at once, but its report (act 2) waits for the resume. Closing the
    /// view while the game is paused drops it, leaving only the act 1 report.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_is_reported_when_the_player_comes_back_unless_the_view_closed_first(bool closeFirst)
    {
        using var s = new Shown(("5", "i.png"));
        s.Kob.ShowInterstitial(null);
        var view = s.View<KobInterstitialAds>()!;
        view.installBtn!.Click();
        Assert.Equal(["market://details?id=com.other.game"], s.Rig.Fakes.Device.OpenedUrls);
        s.Rig.T.Pause();
        if (closeFirst) view.OnClickClose();
        s.Rig.Step();
        Assert.Single(s.Reports);
        s.Rig.T.Resume();
        // A second pause and resume must not send the same tap again.
        s.Rig.T.Pause();
        s.Rig.T.Resume();
        s.Rig.Step();
        Assert.Equal(closeFirst ? new[] { Shown.Report(1, 5) } : new[] { Shown.Report(1, 5), Shown.Report(2, 5) }, s.Reports);
        Assert.Contains("Status Code: 200", s.Rig.LogText);
    }

    [Theory]
    [InlineData(0, "icon.png", false)]
    [InlineData(1, "icon.png", true)]
    [InlineData(1, "icon.jpg", false)] // cached but not a picture
    public void The_icon_waits_for_a_cleared_first_level_and_a_readable_creative(int stages, string file, bool shown)
    {
        using var s = new Shown(("1", file));
        var data = s.Rig.T.Create<DataController>("Data");
        data.gameData = new GameData();
        data.gameData.SetLevelState(1, 1, stages);
        var holder = s.Rig.T.Create("IconHolder");
        var image = new GameObject("Icon", holder.Transform).AddComponent<Image>();
        var icon = holder.AddComponent<KobAdsIcon>();
        icon.adsImage = image;
        // The icon decides between 1.4 s and 1.6 s after it is added. Until then its holder stays
        // active with no sprite; afterwards it either has the picture or is switched off.
        s.Rig.RunGame(1.4);
        Assert.True(holder.ActiveSelf);
        Assert.Null(image.Sprite);
        s.Rig.RunGame(0.2);
        Assert.Equal(shown, holder.ActiveSelf);
        Assert.Equal(shown, image.Sprite is not null);
        s.Rig.Step();
        Assert.Equal(shown ? new[] { Shown.Report(1, 1) } : Array.Empty<string>(), s.Reports);
    }

    /// <summary>
    /// The only creative is of type 5, so there is nothing for the icon to show, and the holder is
    /// off once the same 1.6 s have passed.
    /// </summary>
    [Fact]
    public void Without_an_icon_creative_the_icon_stays_hidden()
    {
        using var s = new Shown(("5", "i.png"));
        var holder = s.Rig.T.Create("IconHolder");
        var icon = holder.AddComponent<KobAdsIcon>();
        icon.adsImage = new GameObject("Icon", holder.Transform).AddComponent<Image>();
        s.Rig.RunGame(1.6);
        Assert.False(holder.ActiveSelf);
    }
}
