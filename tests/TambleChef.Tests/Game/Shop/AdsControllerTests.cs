using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Shop;

public class AdsControllerTests
{
    static AdsSetting[] Rules(params string[] names) => names.Select(n => new AdsSetting { adsName = n }).ToArray();

    static AdsData[] Stored(params (string Name, int Count)[] entries) =>
        entries.Select(e => new AdsData(e.Name) { adsCount = e.Count, adsTimeStamp = 10 }).ToArray();

    [Fact]
    public void A_shorter_stored_list_takes_the_rules_keeping_counts_by_name()
    {
        var collection = new AdsDataCollection { adsCollection = Stored(("x2Win", 3), ("gone", 7)) };
        collection.UpdateAdsCollection(Rules("freeBooster", "x2Win", "energy"));
        Assert.Equal([("freeBooster", 0), ("x2Win", 3), ("energy", 0)], collection.adsCollection.Select(a => (a.adsName, a.adsCount)));
    }

    [Fact]
    public void A_stored_list_as_long_as_the_rules_keeps_its_counters_and_gains_the_missing_placements()
    {
        var stored = Stored(("a", 1), ("b", 2));
        var collection = new AdsDataCollection { adsCollection = stored };
        collection.UpdateAdsCollection(Rules("a", "c"));
        Assert.Equal([("a", 1), ("b", 2), ("c", 0)], collection.adsCollection.Select(a => (a.adsName, a.adsCount)));
        Assert.Same(stored[0], collection.adsCollection[0]);

        var full = collection.adsCollection;
        collection.UpdateAdsCollection(Rules("c", "a"));
        Assert.Same(full, collection.adsCollection);
    }

    [Fact]
    public void Counters_survive_a_restart_and_an_unreadable_file_starts_over()
    {
        var files = new FakeFiles();
        var kept = new AdsDataCollection { adsCollection = Stored(("x2Win", 2)) };
        files.WriteAllBytes(files.FullPath("ads_data.dat"), NrbfStringContainer.Wrap(JsonRecords.ToJson(kept)));
        using (var game = new CoreGame(files).Boot())
            Assert.Equal(2, AdsController.Instance!.adsDataCollection.adsCollection.Single(a => a.adsName == "x2Win").adsCount);

        files.WriteAllBytes(files.FullPath("ads_data.dat"), [0x00, 0x01]);
        using var broken = new CoreGame(files).Boot();
        Assert.NotEmpty(broken.Errors);
        Assert.Empty(AdsController.Instance!.adsDataCollection.adsCollection);
        Assert.Equal(new byte[] { 0x00, 0x01 }, files.ReadAllBytes(files.FullPath("ads_data.dat.bad")));
    }
}
