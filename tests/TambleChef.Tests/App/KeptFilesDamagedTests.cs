/*
 * Starts the app on folders holding spoiled session or store files and checks what it recovers.
 * Each test builds a folder with MoneyPlayer.MenuFolder, writes the damaged file before any player
 * starts, then plays from Login to the main menu and runs two more seconds before looking at the
 * results. The purchase tests go on to start the app again on the same folder, because a purchase
 * granted twice would show only then. The folder outlives the players and is deleted last.
 */
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// The App on a data folder whose kept sign-in or pending store purchases were damaged while it was closed: it starts,
/// reaches the main menu by taps, keeps the damaged file aside, and grants each purchase still readable once.
/// </summary>
public sealed class KeptFilesDamagedTests
{
    /// <summary>
    /// Each row is a file and its spoiled text: for the auth session, JSON cut off midway, an id
    /// shaped like a path, and a null id; for the social session, a string where a yes-or-no value
    /// belongs, and an array in place of an object.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { LocalAuth.SessionFileName, "{\"userId\":\"local0123456789abcdef01" },
        { LocalAuth.SessionFileName, "{\"userId\":\"../../elsewhere\"}" },
        { LocalAuth.SessionFileName, "{\"userId\":null}" },
        { LocalSocialLogin.SessionFileName, "{\"loggedIn\":\"yes\"}" },
        { LocalSocialLogin.SessionFileName, "[true]" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_offline_sign_in_starts_the_app_as_a_guest_with_the_file_kept_aside(string file, string damaged)
    {
        // A player signed in offline, whose file was spoiled while the App was closed.
        var folder = MoneyPlayer.MenuFolder(preferences: new Dictionary<string, object> { [DatabaseController.LOGIN_TYPE] = DatabaseController.SignedInLoginType });
        try
        {
            File.WriteAllText(Path.Combine(folder, file), damaged);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            // The copy is compared with the exact text written above, so the app must set the file
            // aside unchanged.
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(folder, file + ".bad")));
            Assert.Contains(file + " is damaged", player.Console.ToString(), StringComparison.Ordinal);
            // The folder began with the signed-in login type, so finding the guest type shows that
            // the app changed it on losing the auth session. For the social file only its own
            // logged-in state is checked.
            if (file == LocalAuth.SessionFileName)
            {
                Assert.Null(player.World.Ports.Auth.CurrentUserId);
                Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
            }
            else
            {
                Assert.False(player.World.Ports.Social.IsLoggedIn);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    const string Ruby2 = "tamblechef.ruby.2"; // 200 rubies

    [Fact]
    public void A_store_file_cut_short_grants_the_purchase_written_whole_before_the_cut_once_and_keeps_the_file_aside()
    {
        var folder = MoneyPlayer.MenuFolder();
        try
        {
            // The balance is read before the app runs, so the checks below measure what was added
            // and do not depend on the folder's starting amount.
            var rubies = Player.ReadSave(folder).ruby;
            // Two purchases reported before the App was killed, the file cut short in the second one.
            var whole = JsonRecords.ToJson(new ScriptedStore.PendingFile
            {
                Pending =
                [
                    new() { ProductId = Ruby2, TransactionId = "T1.deadbeef", Receipt = ScriptedStore.MakeReceipt(Ruby2, "T1.deadbeef") },
                    new() { ProductId = Ruby2, TransactionId = "T2.deadbeef", Receipt = ScriptedStore.MakeReceipt(Ruby2, "T2.deadbeef") },
                ],
            });
            // Four characters past the start of the second id leaves T2.d, so the file ends inside
            // a string: it is not valid JSON as a whole, yet the first purchase stands complete
            // before the cut.
            var cut = Encoding.UTF8.GetBytes(whole[..(whole.IndexOf("T2.deadbeef", StringComparison.Ordinal) + 4)]);
            File.WriteAllBytes(Path.Combine(folder, ScriptedStore.DefaultFileName), cut);

            using (var player = Player.OnFolder(folder, MoneyPlayer.Noon))
            {
                player.PlayFromLogin(SceneNames.MainMenu);
                player.RunSeconds(2);
                // Both purchases are for the same product, so a gain of 200 and not 400 shows that
                // only the whole one was granted.
                Assert.Equal(rubies + 200, player.Saved().ruby);
                Assert.Equal(cut, File.ReadAllBytes(Path.Combine(folder, ScriptedStore.DefaultFileName + ".bad")));
                Assert.Contains("store_transactions.json is damaged", player.Console.ToString(), StringComparison.Ordinal);
                // Nothing may be left unconfirmed, or the granted purchase would still be waiting
                // at the next start.
                Assert.Empty(((ScriptedStore)player.App.Ports.Store).Unconfirmed);
            }

            // A second start on the same folder, after the first player is disposed, must leave
            // the balance where it was.
            using var again = Player.OnFolder(folder, MoneyPlayer.Noon);
            again.PlayFromLogin(SceneNames.MainMenu);
            again.RunSeconds(2);
            Assert.Equal(rubies + 200, again.Saved().ruby);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_pending_purchase_with_a_damaged_receipt_and_one_without_its_product_still_let_the_app_grant_the_first_once()
    {
        var folder = MoneyPlayer.MenuFolder();
        try
        {
            var rubies = Player.ReadSave(folder).ruby;
            // Here the file is valid JSON and the damage sits within its entries: the first has a
            // product but a number in its receipt's Store, the second has neither product nor
            // receipt.
            File.WriteAllText(Path.Combine(folder, ScriptedStore.DefaultFileName),
                "{\"Pending\":[{\"ProductId\":\"" + Ruby2 + "\",\"TransactionId\":\"T1.deadbeef\",\"Receipt\":{\"Store\":1}},"
                + "{\"ProductId\":null,\"TransactionId\":\"T2.deadbeef\",\"Receipt\":null}]}");

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            // One grant of 200 is expected, for the entry that names its product, in spite of its
            // receipt.
            Assert.Equal(rubies + 200, player.Saved().ruby);
            // Restarting gives the app a second chance to grant the same entry, so an unchanged
            // balance shows that it was settled the first time.
            player.Restart();
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            Assert.Equal(rubies + 200, player.Saved().ruby);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
