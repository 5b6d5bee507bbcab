using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// A save's damaged copy found without the save: read only when a start was cut short setting the save aside (its mark
/// is there), never when a hand took the save away, and never through a link.
/// </summary>
public sealed class LoneDamagedCopyTests
{
    const string Ruby1 = "tamblechef.ruby.1"; // 60 rubies

    [Fact]
    public void A_save_deleted_by_hand_after_its_damaged_copy_was_kept_starts_a_new_player_and_the_copy_stays_unread()
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = 777);
        try
        {
            // A coin count that does not read: the App keeps the file as it was and writes what read.
            var save = Path.Combine(folder, DataController.SaveFileName);
            var text = NrbfStringContainer.Unwrap(File.ReadAllBytes(save)).Replace("\"gold\":777", "\"gold\":\"777\"", StringComparison.Ordinal);
            var damaged = NrbfStringContainer.Wrap(text);
            File.WriteAllBytes(save, damaged);
            using (var player = Player.OnFolder(folder, MoneyPlayer.Noon))
            {
                player.PlayFromLogin(SceneNames.MainMenu);
                player.RunSeconds(1);
                player.OpenShop("BtnTabRubies");
                player.TapPrice(player.PriceOf(Ruby1));
                player.RunSeconds(3);
                Assert.Equal(damaged, File.ReadAllBytes(save + ".bad"));
                player.Quit();
            }

            // The player takes the save away to start over.
            File.Delete(save);
            using (var player = Player.OnFolder(folder, MoneyPlayer.Noon))
            {
                player.PlayFromLogin(SceneNames.FirstTutorialLevel);
                player.RunSeconds(1);
                Assert.DoesNotContain("reading data.dat.bad", player.Console.ToString(), StringComparison.Ordinal);
                Assert.NotEqual(777, player.Saved().gold);
                player.Quit();
            }
            Assert.Equal(damaged, File.ReadAllBytes(save + ".bad"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_lone_damaged_copy_that_is_a_link_is_not_read_through_even_after_a_start_cut_short()
    {
        if (!DiskEntries.Supported) return;
        var folder = MoneyPlayer.MenuFolder(s => s.gold = 777);
        var outside = Directory.CreateTempSubdirectory("tamblechef-outside-").FullName;
        try
        {
            // As a start cut short setting aside a save that was a link leaves the folder: the link under the copy's name, the mark beside it.
            var save = Path.Combine(folder, DataController.SaveFileName);
            var target = Path.Combine(outside, "elsewhere.dat");
            File.Move(save, target);
            var held = File.ReadAllBytes(target);
            File.CreateSymbolicLink(save + ".bad", target);
            File.WriteAllBytes(save + ".aside", []);

            using (var player = Player.OnFolder(folder, MoneyPlayer.Noon))
            {
                player.PlayFromLogin(SceneNames.FirstTutorialLevel);
                player.RunSeconds(1);
                Assert.NotEqual(777, player.Saved().gold);
                player.Quit();
            }
            Assert.Equal(held, File.ReadAllBytes(target));
            Assert.Equal(DiskEntries.Kind.Link, DiskEntries.Of(save + ".bad"));
            Assert.Single(Directory.GetFiles(outside));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }
}
