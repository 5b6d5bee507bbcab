using System.Globalization;
using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A signed-in player whose save got a value that does not read while the App was closed: the value is taken from
/// the copy the account last held, so neither the device nor the cloud copy loses the coins or the notes of it.
/// </summary>
public sealed class SignedInSaveReadTests : IClassFixture<SignedInMoneyFixture>
{
    readonly CloudMoney cloud;

    public SignedInSaveReadTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [Theory]
    [InlineData("ruby", "\"lots\"")]
    [InlineData("grantedTransactions", "{}")]
    public void A_value_that_does_not_read_takes_the_accounts_value_and_the_cloud_copy_keeps_it(string key, string written)
    {
        using var run = cloud.SignedInOnMenu();
        // The account holds the rubies of a pack bought, and its transaction.
        var agreed = cloud.CloudCopy();
        Assert.True(agreed.ruby > 0);
        Assert.NotEmpty(agreed.grantedTransactions);
        run.Quit();

        var path = Path.Combine(run.Folder, DataController.SaveFileName);
        var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(path)))!;
        node[key] = JsonNode.Parse(written);
        File.WriteAllBytes(path, NrbfStringContainer.Wrap(node.ToJsonString()));
        var damaged = File.ReadAllBytes(path);

        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);

        Assert.Equal(agreed.gold.ToString(CultureInfo.InvariantCulture), run.Player.TextOf("GoldText"));
        Assert.Equal(agreed.ruby.ToString(CultureInfo.InvariantCulture), run.Player.TextOf("RubyText"));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Contains($"Cant read $.{key} of the player data", run.Player.Console.ToString(), StringComparison.Ordinal);
        foreach (var save in new[] { run.Player.Saved(), cloud.CloudCopy() })
        {
            Assert.Equal((agreed.gold, agreed.ruby), (save.gold, save.ruby));
            Assert.Equal(agreed.grantedTransactions, save.grantedTransactions);
        }
    }

    [Fact]
    public void Of_two_values_that_do_not_read_the_one_the_account_holds_comes_from_it_and_the_other_takes_its_own_rule()
    {
        using var run = cloud.SignedInOnMenu();
        var agreed = cloud.CloudCopy();
        run.Quit();

        // The rubies, which the account's copy holds, and a restaurant's completion flag, which no copy holds by its place.
        var path = Path.Combine(run.Folder, DataController.SaveFileName);
        bool noted = Player.ReadSave(run.Folder).OnceRewardNoted(OnceReward.Restaurant(1)) is not null;
        var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(path)))!;
        node["ruby"] = JsonValue.Create("lots");
        node["restaurantRewardRecords"] = JsonNode.Parse("[\"x\"]");
        File.WriteAllBytes(path, NrbfStringContainer.Wrap(node.ToJsonString()));

        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);

        var said = run.Player.Console.ToString();
        Assert.Contains("Cant read $.ruby of the player data in data.dat; it takes its value in the newest copy", said, StringComparison.Ordinal);
        Assert.Contains("Cant read $.restaurantRewardRecords[0] of the player data in data.dat; it reads as its note says", said, StringComparison.Ordinal);
        var saved = run.Player.Saved();
        Assert.Equal(agreed.ruby, saved.ruby);
        Assert.Equal(noted, saved.HasRestaurantRewarded(1));
    }

    [Fact]
    public void A_lone_surrogate_in_a_granted_transaction_is_a_value_that_does_not_read_and_the_account_keeps_its_purchases()
    {
        using var run = cloud.SignedInOnMenu();
        var agreed = cloud.CloudCopy();
        Assert.NotEmpty(agreed.grantedTransactions);
        run.Quit();

        // The first transaction's text begun with half a character, as a tool that cuts text by code units leaves it.
        var path = Path.Combine(run.Folder, DataController.SaveFileName);
        var text = NrbfStringContainer.Unwrap(File.ReadAllBytes(path));
        var first = "\"grantedTransactions\":[\"";
        var at = text.IndexOf(first, StringComparison.Ordinal);
        Assert.True(at >= 0);
        File.WriteAllBytes(path, NrbfStringContainer.Wrap(text.Insert(at + first.Length, "\\ud800")));
        var damaged = File.ReadAllBytes(path);

        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);

        Assert.Equal(SceneNames.MainMenu, run.Player.Scene);
        Assert.Equal(agreed.ruby.ToString(CultureInfo.InvariantCulture), run.Player.TextOf("RubyText"));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        foreach (var save in new[] { run.Player.Saved(), cloud.CloudCopy() })
        {
            Assert.Equal((agreed.gold, agreed.ruby), (save.gold, save.ruby));
            Assert.Equal(agreed.grantedTransactions, save.grantedTransactions);
            Assert.DoesNotContain(save.grantedTransactions, t => t.Any(char.IsSurrogate));
        }
    }
}
