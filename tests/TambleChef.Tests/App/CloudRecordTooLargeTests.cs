using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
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

    [Fact]
    public void A_save_too_large_for_a_record_says_on_the_menu_and_in_save_progress_that_the_cloud_copy_is_paused()
    {
        var first = SignedUpOnTheMenu();
        first.RunSeconds(2);
        first.WaitForCloudWrite();
        first.Quit();
        var uid = identity.UidOf(Email)!;
        var folder = first.DataFolder;
        var kept = CloudCopy(uid);

        // The save in the data folder grew past what a record may hold: a list of lessons far longer than the game has.
        var save = Player.ReadSave(folder);
        save.completedTutorials.AddRange(Enumerable.Range(5_000_000, IRealtimeDatabase.MaxRecordBytes / 8 + 1000));
        Player.WriteSave(folder, save);

        using var a = StartedToMenu(folder, uid);
        if (a.Shows(SignInViews.ClaimButtonName))
        {
            a.Tap(SignInViews.CloseButtonName);
            a.RunSeconds(1);
        }

        // A purchase: its save stays on the device.
        BuyRubies(a);
        a.WaitForCloudWrite();
        Assert.Equal(Progress(kept), Progress(CloudCopy(uid)));
        Assert.NotEqual(Progress(kept), Progress(a.Saved()));

        // The menu says so once, in place of the progress being kept in the cloud.
        a.StepUntil(() => a.ShowsText(SignInViews.CloudTooLargeText), what: "The paused cloud copy on screen");
        Assert.False(a.ShowsText(SignInViews.SignedInText));
        var problems = Page.LayoutCheckTests.Check("cloud too large", a.Look(), []).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        a.Tap(SignInViews.OkButtonName);
        a.RunSeconds(1);
        Assert.False(a.ShowsText(SignInViews.CloudTooLargeText));
        a.ClearMenu();

        // Save progress says the same while the save stays too large.
        a.OpenSettings();
        a.Tap("BtnSaveProgress");
        a.RunSeconds(1);
        Assert.True(a.ShowsText(SignInViews.CloudTooLargeText));
        Assert.False(a.ShowsText(SignInViews.SignedInText));
    }
}
