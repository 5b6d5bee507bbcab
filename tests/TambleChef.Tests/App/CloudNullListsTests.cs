using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Tests.Game.Shop;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Game.Core.CloudBrokenRecordTests;

namespace TambleChef.Tests.App;

/// <summary>A cloud copy whose stars, upgrades or boosters are null, met by a signed-in player as the App starts.</summary>
public sealed class CloudNullListsTests : IClassFixture<SignedInMoneyFixture>
{
    readonly CloudMoney cloud;

    public CloudNullListsTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [Theory]
    [InlineData(Broken.NullLevels, nameof(GameData.levelStates))]
    [InlineData(Broken.NullMachines, nameof(GameData.machineStates))]
    [InlineData(Broken.NullIngredients, nameof(GameData.ingredientStates))]
    [InlineData(Broken.NullItems, nameof(GameData.itemStates))]
    public void A_cloud_copy_with_a_null_list_is_not_taken_at_the_next_start_and_the_device_s_save_goes_up_in_its_place(Broken broken, string list)
    {
        using var run = cloud.SignedInOnMenu();
        // A package with boosters, bought in the shop and gone up to the cloud copy.
        run.Player.OpenShop();
        run.Player.TapPrice(run.Player.PriceOf("tamblechef.package.1"));
        run.Player.Step(2);
        CloudMoney.WaitForCloud(run.Player);
        var before = run.Player.Saved();
        Assert.Equal(CloudAgreedCopy.IdentityOf(before), CloudAgreedCopy.IdentityOf(cloud.CloudCopy()));
        Assert.NotEmpty(before.levelStates);
        Assert.NotEmpty(before.machineStates);
        Assert.Contains(before.itemStates, i => i.quantity > 0);

        // Another phone (or a damaged service), an hour later, left the account's copy with coins and rubies added and one list null.
        cloud.Enter(CloudState.Refusing, run);
        var record = JsonRecords.FromJson<DatabaseClient>(cloud.Peer.Get(cloud.Account)!);
        NullList(record.GameData!, broken);
        cloud.Peer.Set(cloud.Account, JsonRecords.ToJson(record));
        Assert.Contains("\"" + list + "\":null", cloud.Peer.Get(cloud.Account)!, StringComparison.Ordinal);

        run.Restart();
        CloudMoney.WaitForCloud(run.Player);

        var saved = run.Player.Saved();
        Assert.Equal(Kept(before), Kept(saved));
        Assert.Equal((before.gold, before.ruby), (saved.gold, saved.ruby));
        var copy = cloud.CloudCopy();
        Assert.Equal(CloudAgreedCopy.IdentityOf(saved), CloudAgreedCopy.IdentityOf(copy));
        Assert.Equal(Kept(saved), Kept(copy));
    }
}
