/*
 * Boots the game as a guest, signs in, then signs out, and after each step parses the newest
 * screen record from the log to check which account id it carries.
 */
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class CloudClientIdTests
{
    // The screen records the scene switches logged (no logging host is set, so they go to the log).
    static List<ScreenDataTracking> ScreenRecords(CloudGame g) =>
        g.Log.Where(l => l.StartsWith("Not sent (no logging host): ", StringComparison.Ordinal) && l.Contains("\"screenName\"", StringComparison.Ordinal))
            .Select(l => JsonRecords.FromJson<ScreenDataTracking>(l[l.IndexOf('{')..]))
            .ToList();

    [Fact]
    public void Logging_records_carry_the_signed_in_account_as_cloud_client_id_and_null_for_a_guest()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.userID = "device-guest");
        g.Game.Button(TambleChef.Game.Core.Scenes.LoginScene.PlayButtonName).Click();
        g.Settle();
        var asGuest = ScreenRecords(g).Last();
        // A guest's ids are the text "null", not a null reference, and the save's "device-guest"
        // id must not show up in either field.
        Assert.Equal(("null", "null"), (asGuest.facebookId, asGuest.firebaseId));

        g.Cloud.LoginWithFaceBook();
        g.Settle();
        var signedIn = ScreenRecords(g).Last();
        Assert.Equal((CloudGame.Account, CloudGame.Account), (signedIn.facebookId, signedIn.firebaseId));

        g.Cloud.LogOutFacebook();
        // Last() reads the newest record, so a scene is loaded after the log-out to have one
        // logged in the signed-out state.
        TambleChef.Game.Core.SceneController.Instance!.LoadScene("MainMenu", false);
        g.Settle();
        var signedOut = ScreenRecords(g).Last();
        Assert.Equal(("null", "null"), (signedOut.facebookId, signedOut.firebaseId));
    }
}
