/*
 * Tests how view counters per ad placement are merged with the rules, stored and used to allow or
 * refuse an ad. AdsControllerTests covers merging and loading: it writes a counters file into fake
 * files, boots a game on them and reads the counters back through AdsController.Instance.
 * AdsRulesTests skips loading and sets rules and counters directly on a controller in an AdsRig,
 * then moves the fake clock. Both read the stored file the same way, by unwrapping the container
 * and parsing the JSON inside.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Shop;

public class AdsControllerTests
{
    static AdsSetting[] Rules(params string[] names) => names.Select(n => new AdsSetting { adsName = n }).ToArray();

    /// <summary>
    /// The stamp of 10 is an arbitrary old time; these tests compare names and counts only.
    /// </summary>
    static AdsData[] Stored(params (string Name, int Count)[] entries) =>
        entries.Select(e => new AdsData(e.Name) { adsCount = e.Count, adsTimeStamp = 10 }).ToArray();

    [Fact]
    public void A_shorter_stored_list_takes_the_rules_keeping_counts_by_name()
    {
        var collection = new AdsDataCollection { adsCollection = Stored(("x2Win", 3), ("gone", 7)) };
        // Two stored entries against three rules: the result follows the order of the rules, x2Win
        // keeps its 3, and "gone" is dropped because no rule names it.
        collection.UpdateAdsCollection(Rules("freeBooster", "x2Win", "energy"));
        Assert.Equal([("freeBooster", 0), ("x2Win", 3), ("energy", 0)], collection.adsCollection.Select(a => (a.adsName, a.adsCount)));
    }

    [Fact]
    public void A_stored_list_as_long_as_the_rules_keeps_its_counters_and_gains_the_missing_placements()
    {
        var stored = Stored(("a", 1), ("b", 2));
        var collection = new AdsDataCollection { adsCollection = stored };
        // With two entries and two rules the stored list is kept, even "b" that has no rule, and
        // only "c" is appended, with a count of 0.
        collection.UpdateAdsCollection(Rules("a", "c"));
        Assert.Equal([("a", 1), ("b", 2), ("c", 0)], collection.adsCollection.Select(a => (a.adsName, a.adsCount)));
        Assert.Same(stored[0], collection.adsCollection[0]);

        var full = collection.adsCollection;
        // Three entries now cover both rules, so there is nothing to add and the very same array
        // stays in place, whatever the order of the rules.
        collection.UpdateAdsCollection(Rules("c", "a"));
        Assert.Same(full, collection.adsCollection);
    }

    [Fact]
    public void Counters_survive_a_restart_and_an_unreadable_file_starts_over()
    {
        var files = new FakeFiles();
        var kept = new AdsDataCollection { adsCollection = Stored(("x2Win", 2)) };
        files.WriteAllBytes(files.FullPath("ads_data.dat"), NrbfStringContainer.Wrap(JsonRecords.ToJson(kept)));
        // The first game is disposed before the file is damaged, so the second boot is a separate
        // launch on the same files.
        using (var game = new CoreGame(files).Boot())
            Assert.Equal(2, AdsController.Instance!.adsDataCollection.adsCollection.Single(a => a.adsName == "x2Win").adsCount);

        // Two bytes are no valid container. Boot has to survive this with an error logged, empty
        // counters and the bad bytes kept under a .bad name.
        files.WriteAllBytes(files.FullPath("ads_data.dat"), [0x00, 0x01]);
        using var broken = new CoreGame(files).Boot();
        Assert.NotEmpty(broken.Errors);
        Assert.Empty(AdsController.Instance!.adsDataCollection.adsCollection);
        Assert.Equal(new byte[] { 0x00, 0x01 }, files.ReadAllBytes(files.FullPath("ads_data.dat.bad")));
    }

    [Fact]
    public void A_stored_list_of_other_placements_still_counts_the_segments_placements_after_loading()
    {
        var files = new FakeFiles();
        // Entry i has the count i, so a single entry such as old7 can be recognised after the
        // round trip. The twenty names match none of the segment's rules.
        var old = new AdsDataCollection { adsCollection = Enumerable.Range(0, 20).Select(i => new AdsData("old" + i) { adsCount = i }).ToArray() };
        files.WriteAllBytes(files.FullPath("ads_data.dat"), NrbfStringContainer.Wrap(JsonRecords.ToJson(old)));
        using var game = new CoreGame(files).Boot();
        game.Data.LoadData();
        game.Run(0.3);

        var ads = AdsController.Instance!;
        var rules = PlayerClassifyController.Instance!.GetAdsSettings().adsSettings.Select(r => r.adsName).ToArray();
        // The old entries stay in front and the rules' placements follow, so a view of a current
        // placement has an entry to count on.
        Assert.Equal(old.adsCollection.Select(a => a.adsName).Concat(rules), ads.adsDataCollection.adsCollection.Select(a => a.adsName));

        // The view writes the file, and reading it back shows that the new count is stored without
        // the old entries being lost.
        ads.OnWatchAdsCompleted("energy");
        var stored = JsonRecords.FromJson<AdsDataCollection>(NrbfStringContainer.Unwrap(files.ReadAllBytes(files.FullPath("ads_data.dat"))));
        Assert.Equal(1, stored.GetAdsDataByName("energy").adsCount);
        Assert.Equal(7, stored.GetAdsDataByName("old7").adsCount);
    }
}

/// <summary>The service's rules, counters and show routing in a world of its own (no data loaded).</summary>
public class AdsRulesTests
{
    const string Path = "/fake-data/ads_data.dat";

    /// <summary>
    /// Builds a controller whose counters start at zero for exactly the given rules.
    /// </summary>
    static AdsController Rules(AdsRig rig, params AdsSetting[] settings)
    {
        var ads = rig.T.Create<AdsController>("Ads");
        ads.adsSettings = settings;
        ads.adsDataCollection = new AdsDataCollection(settings);
        return ads;
    }

    static AdsSetting Rule(string name, int quota, int cooldown) => new() { adsName = name, adsQuota = quota, adsCooldown = cooldown };

    static AdsDataCollection ReadFile(AdsRig rig) =>
        JsonRecords.FromJson<AdsDataCollection>(NrbfStringContainer.Unwrap(rig.Files.ReadAllBytes(Path)));

    [Theory]
    [InlineData(1800, false)]
    [InlineData(1801, true)]
    public void A_cooldown_holds_for_exactly_its_seconds(int after, bool allowed)
    {
        using var rig = new AdsRig();
        var ads = Rules(rig, Rule("x2Win", 5, 1800));
        Assert.True(ads.CanShowAds("x2Win"));
        ads.OnWatchAdsCompleted("x2Win");
        // The limit is exclusive: 1800 seconds after the view the placement is still refused, and
        // one second later it is allowed.
        rig.T.Clock.Advance(TimeSpan.FromSeconds(after));
        Assert.Equal(allowed, ads.CanShowAds("x2Win"));
    }

    [Fact]
    public void A_quota_is_forgotten_only_after_eighteen_hours_and_in_memory_until_the_next_view()
    {
        using var rig = new AdsRig();
        var ads = Rules(rig, Rule("freeBooster", 2, 60));
        ads.OnWatchAdsCompleted("freeBooster");
        // 100 seconds is past the 60-second cooldown, so the second view is allowed and brings the
        // count to the quota of 2.
        rig.T.Clock.Advance(TimeSpan.FromSeconds(100));
        Assert.True(ads.CanShowAds("freeBooster"));
        ads.OnWatchAdsCompleted("freeBooster");
        Assert.Equal(2, ReadFile(rig).GetAdsDataByName("freeBooster").adsCount);

        // 64800 seconds are 18 hours, counted from the last view: the first view is already 64900
        // seconds old here, yet the placement is still refused.
        rig.T.Clock.Advance(TimeSpan.FromSeconds(64800));
        Assert.False(ads.CanShowAds("freeBooster"));
        Assert.Equal(2, ads.adsDataCollection.GetAdsDataByName("freeBooster").adsCount);

        rig.T.Clock.Advance(TimeSpan.FromSeconds(1));
        // CanShowAds itself resets the count, in memory only. The file keeps 2 until the next view
        // writes 1, so a restart in between would read the old count again.
        Assert.True(ads.CanShowAds("freeBooster"));
        Assert.Equal(0, ads.adsDataCollection.GetAdsDataByName("freeBooster").adsCount);
        Assert.Equal(2, ReadFile(rig).GetAdsDataByName("freeBooster").adsCount);

        ads.OnWatchAdsCompleted("freeBooster");
        Assert.Equal(1, ReadFile(rig).GetAdsDataByName("freeBooster").adsCount);
    }

    [Fact]
    public void Counters_are_stored_as_the_container_with_keys_in_order_and_a_failed_write_is_only_logged()
    {
        using var rig = new AdsRig();
        var ads = Rules(rig, Rule("x2Daily", 1, 1800));
        rig.Files.WriteAllBytes(Path, new byte[4000]); // a longer old file: nothing of it may be left behind
        ads.OnWatchAdsCompleted("x2Daily");
        // The fake clock has not moved since the view, so this is the same stamp that the
        // controller stored.
        string stamp = DataController.ConvertToUnixTime(rig.T.World.Clock.LocalNow).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bytes = rig.Files.ReadAllBytes(Path);
        Assert.Equal(NrbfStringContainer.Wrap("{\"adsCollection\":[{\"adsName\":\"x2Daily\",\"adsCount\":1,\"adsTimeStamp\":" + stamp + "}]}"), bytes);

        // The second view must not throw when its write fails, and the file must still hold the
        // bytes of the first view.
        rig.Files.FailWrites = "disk full";
        ads.OnWatchAdsCompleted("x2Daily");
        Assert.Contains(rig.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
        Assert.Equal(bytes, rig.Files.ReadAllBytes(Path));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1799, 1)]
    [InlineData(1790, 1)]
    [InlineData(5000, 1)]
    [InlineData(119, 28)]
    public void The_cooldown_reads_in_whole_minutes_and_never_below_one(int after, int minutes)
    {
        using var rig = new AdsRig();
        var ads = Rules(rig, Rule("x2Ruby", 3, 1800));
        ads.OnWatchAdsCompleted("x2Ruby");
        rig.T.Clock.Advance(TimeSpan.FromSeconds(after));
        // The remaining seconds are turned into minutes without rounding up: after 119 seconds
        // 1681 remain, about 28.02 minutes, which reads 28. With 10 seconds left, or with the
        // cooldown long over, the answer is 1.
        Assert.Equal(minutes, ads.GetAdsCooldown("x2Ruby"));
    }

    [Fact]
    public void An_unknown_placement_uses_the_default_rule_and_is_not_kept()
    {
        using var rig = new AdsRig();
        var ads = Rules(rig, Rule("default", 0, 10));
        // The "default" rule has a quota of 0, so a placement without a rule of its own is
        // refused.
        Assert.False(ads.CanShowAds("mystery"));
        // Without any rules a built-in default applies, with one view per 1800 seconds. The
        // counters are left as they were.
        ads.adsSettings = [];
        Assert.True(ads.CanShowAds("mystery"));
        Assert.Equal(("default", 1, 1800), (ads.GetAdsSettingByName("mystery").adsName, ads.GetAdsSettingByName("mystery").adsQuota, ads.GetAdsSettingByName("mystery").adsCooldown));
        ads.OnWatchAdsCompleted("mystery");
        // A quota of 1 would refuse now if the view had been counted. It was not, and the file
        // holds just the untouched "default" entry.
        Assert.True(ads.CanShowAds("mystery"));
        Assert.Equal([("default", 0)], ReadFile(rig).adsCollection.Select(a => (a.adsName, a.adsCount)));
    }
}
