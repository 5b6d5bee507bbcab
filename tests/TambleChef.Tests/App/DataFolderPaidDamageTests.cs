using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// A save whose levels bought or lessons done do not read, while its payment notes do: the player keeps what the notes
/// say was bought, and a lesson whose gift is noted gives nothing again. Started from the data folder as a player's disk holds it.
/// </summary>
public sealed class DataFolderPaidDamageTests
{
    const int Toaster = 110, Plates = 100, Coffee = 1000;
    static readonly DateTimeOffset Now = MenuSteps.Noon;

    // The toaster at 3 (2 given by its lesson, 3 bought), coffee at 2 and the truck at 2, each level noted with what it paid.
    static GameData Bought()
    {
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: 5000, tutorials: [BreadMachineUpgradeTutorial.TutorialId, PlateUpgradeTutorial.TutorialId]);
        save.machineStates = [new MachineState(Toaster, 3), new MachineState(Plates, 2)];
        save.ingredientStates = [new IngredientState(Coffee, 2)];
        save.IceCreamLevel = 2;
        save.upgradePayments =
        [
            new UpgradePayment { id = UpgradePayment.Machine(Toaster, 2) },
            new UpgradePayment { id = UpgradePayment.Machine(Toaster, 3), gold = 400 },
            new UpgradePayment { id = UpgradePayment.Machine(Plates, 2) },
            new UpgradePayment { id = UpgradePayment.Ingredient(Coffee, 2), gold = 150 },
            new UpgradePayment { id = UpgradePayment.IceCream(1), ruby = 10 },
            new UpgradePayment { id = UpgradePayment.IceCream(2), ruby = 20 },
        ];
        return save;
    }

    [Theory]
    [InlineData("$.machineStates")]
    [InlineData("$.machineStates[0].level")]
    [InlineData("$.machineStates[0].id")]
    [InlineData("$.ingredientStates")]
    [InlineData("$.ingredientStates[0].level")]
    [InlineData("$.ingredientStates[0].id")]
    [InlineData("$.IceCreamLevel")]
    public void A_level_that_does_not_read_is_at_least_the_one_its_payment_notes_say_was_bought(string path)
    {
        var save = Bought();
        var folder = DataFolderNotesDamageTableTests.WriteFolder(save, node => DataFolderNotesDamageTableTests.WrongType(node, path));
        try
        {
            var after = DataFolderNotesDamageTableTests.SaveAfterStart(folder, path);
            Assert.Equal((3, 2, 2, 2), (after.GetMachineState(Toaster), after.GetMachineState(Plates), after.GetIngredientState(Coffee), after.IceCreamLevel));
            Assert.Equal(save.gold, after.gold);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lessons_done_that_do_not_read_give_no_free_level_again_where_the_save_notes_it_given(bool whole)
    {
        // Level 6 next and the upgrades affordable: the toaster's and the plates' lessons would come, each with a free level.
        var save = Bought();
        save.machineStates = [new MachineState(Toaster, 2), new MachineState(Plates, 2)];
        save.upgradePayments = [.. save.upgradePayments.Where(p => p.id != UpgradePayment.Machine(Toaster, 3))];
        // The whole list, or the toaster lesson's own entry.
        var path = whole ? "$.completedTutorials" : $"$.completedTutorials[{save.completedTutorials.IndexOf(BreadMachineUpgradeTutorial.TutorialId)}]";
        var folder = DataFolderNotesDamageTableTests.WriteFolder(save, node => DataFolderNotesDamageTableTests.WrongType(node, path));
        try
        {
            using var player = Player.OnFolder(folder, Now);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            // With the whole list lost every other lesson comes again too (none of them pays): the upgrade lessons are read from the save alone.
            if (!whole)
            {
                player.Tap("Restaurant1");
                player.RunSeconds(1);
                player.Tap("BtnMachineUpgrade");
                player.RunSeconds(2);
                // No lesson over the tab: nothing to give again.
                Assert.DoesNotContain(player.World.FindObjectsOfType<MachineUpgradeTutorial>(), t => t.IsAlive && t.GameObject.ActiveInHierarchy);
            }
            var after = player.Saved();
            Assert.Equal((2, 2), (after.GetMachineState(Toaster), after.GetMachineState(Plates)));
            Assert.Contains(BreadMachineUpgradeTutorial.TutorialId, after.completedTutorials);
            Assert.Contains(PlateUpgradeTutorial.TutorialId, after.completedTutorials);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
