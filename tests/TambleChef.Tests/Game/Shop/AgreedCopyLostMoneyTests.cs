using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// A signed-in purchase whose save reached the cloud copy while its reply was lost, the App killed before it learnt
/// so, and the device's note of the cloud copy then lost: the cloud copy, taken at the next start, already holds the
/// purchase, which is not added to it again.
/// </summary>
public sealed class AgreedCopyLostMoneyTests : IClassFixture<SignedInMoneyFixture>
{
    const string Package1 = "tamblechef.package.1"; // 150 rubies
    const int PackageRubies = 150;

    readonly CloudMoney cloud;

    public AgreedCopyLostMoneyTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_in_the_cloud_copy_counts_once_when_the_device_lost_its_note_of_that_copy(bool damaged)
    {
        using var run = cloud.SignedInOnMenu();
        int rubies = run.Player.Saved().ruby;

        cloud.Enter(CloudState.ReplyLost, run);
        run.Player.OpenShop();
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.StepUntil(() => cloud.CloudCopy().ruby == rubies + PackageRubies, 60 * 5, "The purchase's save in the cloud copy");
        run.Die();

        var note = Path.Combine(run.Folder, CloudAgreedCopy.FileName);
        Assert.True(File.Exists(note));
        if (damaged)
            File.WriteAllText(note, File.ReadAllText(note)[..20]);
        else
            File.Delete(note);

        cloud.Peer.Heal();
        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);

        Assert.Equal(rubies + PackageRubies, run.Player.Saved().ruby);
        Assert.Equal(rubies + PackageRubies, cloud.CloudCopy().ruby);
        Assert.Empty(run.Store.Unconfirmed);
    }
}
