using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// The account's cloud record grown past the most an answer may hold (another app's broken writes): it is a record
/// that does not read, so the device's save goes up over it, and a second phone then signs in to the device's progress.
/// </summary>
public sealed class CloudRecordTooLargeTests : AccountsOnServices
{
    public enum Met { AtTheNextStart, AsTheAnswerToAWrite }

    // The record as it is, with a field no save has, long past the cap.
    string Grown(string uid)
    {
        var record = cloud.Get(uid)!;
        return "{\"Padding\":\"" + new string('x', HostedService.MaxAnswerBytes + 1024) + "\"," + record[1..];
    }

    [Theory]
    [InlineData(Met.AtTheNextStart)]
    [InlineData(Met.AsTheAnswerToAWrite)]
    public void A_record_past_the_answer_cap_is_replaced_by_the_device_s_save_and_a_second_phone_reads_it(Met met)
    {
        var a = SignedUpOnTheMenu();
        using var _ = a;
        a.RunSeconds(2);
        a.WaitForCloudWrite();
        var uid = identity.UidOf(Email)!;
        if (a.Shows(SignInViews.ClaimButtonName))
        {
            a.Tap(SignInViews.CloseButtonName);
            a.RunSeconds(1);
        }

        BuyRubies(a);
        a.WaitForCloudWrite();
        cloud.Set(uid, Grown(uid));
        if (met == Met.AtTheNextStart)
        {
            a.Restart();
            a.PlayFromLogin(SceneNames.MainMenu);
        }
        else
        {
            // The device knows the tag of the record it wrote: its next write is refused with the grown record.
            BuyRubies(a);
        }

        a.RunSeconds(2);
        a.WaitForCloudWrite();
        Assert.True(cloud.Get(uid)!.Length < HostedService.MaxAnswerBytes, "The grown record is still there");
        var mine = Progress(a.Saved());
        Assert.Equal(mine, Progress(CloudCopy(uid)));

        using var b = Device();
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        Assert.Equal(mine, Progress(b.Saved()));
    }
}
