using System.Globalization;
using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Tests.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A signed-in player's save whose own id does not read, beside a value the account's copy holds: the save is still the
/// account's, so the value comes from that copy and the save stays tied to it.
/// </summary>
public sealed class SignedInUnreadIdTests : IClassFixture<SignedInMoneyFixture>
{
    readonly CloudMoney cloud;

    public SignedInUnreadIdTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [Fact]
    public void A_save_whose_id_does_not_read_is_the_signed_in_accounts_and_takes_its_rubies_from_the_accounts_copy()
    {
        using var run = cloud.SignedInOnMenu();
        var agreed = cloud.CloudCopy();
        Assert.True(agreed.ruby > 0);
        var id = Player.ReadSave(run.Folder).userID;
        Assert.NotEmpty(id);
        run.Quit();

        var path = Path.Combine(run.Folder, DataController.SaveFileName);
        var node = JsonNode.Parse(NrbfStringContainer.Unwrap(File.ReadAllBytes(path)))!;
        node["userID"] = new JsonArray(1);
        node["ruby"] = JsonValue.Create("lots");
        File.WriteAllBytes(path, NrbfStringContainer.Wrap(node.ToJsonString()));

        // The service down at this start: only the copy kept on the phone can say what the account held.
        cloud.Peer.Failing = true;
        run.Relaunch();
        Assert.Equal(agreed.ruby.ToString(CultureInfo.InvariantCulture), run.Player.TextOf("RubyText"));
        Assert.Equal((agreed.ruby, id), (run.Player.Saved().ruby, run.Player.Saved().userID));

        // Back up, the account's copy keeps them once the phone's next try has written to it.
        cloud.Peer.Heal();
        var asked = cloud.Peer.Requests.Count;
        run.Player.StepUntil(() => cloud.Peer.Requests.Skip(asked).Any(r => r.Method == "PUT"), what: "The phone's next write to the account's copy");
        CloudMoney.WaitForCloud(run.Player);
        foreach (var save in new[] { run.Player.Saved(), cloud.CloudCopy() })
            Assert.Equal((agreed.ruby, id), (save.ruby, save.userID));
    }
}
