using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key acts on what is on top of the screen, where players met it acting on what lay beneath: a spotlight
/// in a level, restaurant 1's upgrade pointers over the restaurant pop-up, the side menu's strip, the bank's fill on the win panel
/// and the full bank's animation on the menu.
/// </summary>
public sealed class BackKeyOnTopTests
{
    static bool Paused(Player p) => p.Shows("BtnExit");

    [Fact]
    public void Under_the_burnt_food_spotlight_the_back_key_opens_no_pause_and_the_double_tap_runs_the_level_on()
    {
        var save = new GameData
        {
            energy = GameData.MaxEnergy,
            hasClaimLoginReward = 1,
            levelStates = [new LevelState { chapterId = 1, id = 1, level = 1 }, new LevelState { chapterId = 1, id = 2, level = 1 }],
            // The booster pointers done: the map's Play is on top as the map opens.
            completedTutorials = [DataController.FirstTutorialId, 111112, MainMenuController.RestaurantTutorialId, TutorialEvents.PlayButtonId, TutorialEvents.TimeLimitId,
                .. MenuSteps.BoosterTutorials],
        };
        using var player = Player.FromSave(save);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1);
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(2);
        if (player.Scene == SceneNames.MainMenu) player.TapOnScreen("BtnPlay"); // past the upgrade helper
        player.WaitForScene("Restaurant1");
        var level = player.World.FindObjectOfType<GameController>()!;
        player.StepUntil(() => level.isPlaying, what: "the level loop");

        // Toast in, left in the toaster until it burns.
        player.TapOnScreen("BreadBasket");
        for (var frame = 0; frame < 60 * 60 && player.World.FindObjectOfType<FoodTossTutorialPanel>() is null; frame++)
        {
            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6);
                if (player.FindOnScreen("Button") is not null) player.TapOnScreen("Button"); // a new dish's spotlight
            }

            player.Step();
        }

        Assert.NotNull(player.World.FindObjectOfType<FoodTossTutorialPanel>());
        for (int i = 0; i < 2; i++)
        {
            player.Back();
            player.RunSeconds(0.5);
            Assert.False(Paused(player), "the pause opened under the spotlight");
            Assert.Equal(0f, player.World.Clock.Scale);
            Assert.NotNull(player.World.FindObjectOfType<FoodTossTutorialPanel>());
        }

        player.TapOnScreen("FocusBtn");
        player.TapOnScreen("FocusBtn");
        player.RunSeconds(1);
        Assert.Null(player.World.FindObjectOfType<FoodTossTutorialPanel>());
        Assert.Equal(1f, player.World.Clock.Scale);
        Assert.False(Paused(player));

        // The level on, with nothing over it: the key is the pause's.
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(Paused(player));
    }

    public enum Pointers { PlateAlone, BreadAlone, BreadThenPlate }

    [Theory]
    [InlineData(Pointers.PlateAlone)]
    [InlineData(Pointers.BreadAlone)]
    [InlineData(Pointers.BreadThenPlate)]
    public void The_upgrade_pointers_hold_the_restaurant_pop_up_under_them_until_their_steps_are_done(Pointers shown)
    {
        const int Plates = 100, Toaster = 110, TopLevel = 3;
        // Level 6 next with the upgrades affordable; a machine at its top level has no pointer.
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: 5000);
        save.machineStates = shown switch
        {
            Pointers.PlateAlone => [new MachineState(Toaster, TopLevel)],
            Pointers.BreadAlone => [new MachineState(Plates, TopLevel)],
            _ => [],
        };
        using var player = MenuSteps.ToMenu(save);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnMachineUpgrade");
        player.StepUntil(() => player.Shows("Mask"), 120, "the first pointer");

        // Two steps a pointer (the machine, then its Upgrade); the key before each leaves the pop-up and asks nothing.
        int steps = shown == Pointers.BreadThenPlate ? 4 : 2;
        for (int step = 0; step < steps; step++)
        {
            player.StepUntil(() => player.Shows("Mask"), 120, $"the pointer's step {step + 1}");
            player.Back();
            player.RunSeconds(1);
            Assert.True(player.World.FindObjectOfType<DetailPanelController>()!.IsOpen, $"the key closed the restaurant pop-up under step {step + 1}");
            Assert.True(player.Shows("Mask"), $"the pointer's step {step + 1} went with the key");
            Assert.False(player.Shows("QuitPanelBody"));
            player.Tap("Mask");
            player.RunSeconds(1);
        }

        Assert.Empty(player.World.FindObjectsOfType<PlateUpgradeTutorial>());
        Assert.Empty(player.World.FindObjectsOfType<BreadMachineUpgradeTutorial>());
        Assert.False(player.Shows("Mask"));
        var machines = player.Saved().machineStates;
        if (shown != Pointers.BreadAlone) Assert.Equal(2, machines.Single(m => m.id == Plates).level);
        if (shown != Pointers.PlateAlone) Assert.Equal(2, machines.Single(m => m.id == Toaster).level);

        // The pop-up is on top again: the key closes it, then the menu asks to quit.
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.World.FindObjectOfType<DetailPanelController>()!.IsOpen);
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }

    [Fact]
    public void Over_the_side_menus_strip_the_back_key_closes_the_strip_and_asks_nothing()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 7));
        player.Tap("BtnSandwich");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnSetting"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnSetting"));
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }

    [Fact]
    public void After_a_win_that_fills_the_bank_the_back_key_waits_for_the_fill_and_for_the_full_bank_animation_then_closes_the_bank()
    {
        // Past level 1-6, the bank a fill short of full.
        var save = MenuSteps.Save(clearedUpTo: 7, stages: 2);
        save.pbRuby = 90;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        using var player = MenuSteps.ToMenu(save);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.TapLevelButton(7); // level 8 would offer the sign-in first
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        player.RunSeconds(1);
        if (player.Shows("BtnContinue")) player.Tap("BtnContinue"); // past the upgrade helper
        player.WaitForScene("Restaurant1");
        var win = player.World.FindObjectOfType<GameController>()!.winPanel!;
        player.CookInRestaurant1Until(() => win.piggyBankPanel!.ActiveInHierarchy);
        player.StepUntil(() => win.piggyBankPanel!.ActiveInHierarchy, 60 * 10, "the bank's fill");
        player.RunSeconds(1);
        player.StepUntil(() => player.ShowsText("+10"), 60 * 5, "the fill counting up");

        player.Back();
        player.RunSeconds(0.3);
        Assert.Equal("Restaurant1", player.Scene);
        Assert.True(win.piggyBankPanel!.ActiveInHierarchy, "the back key skipped the bank's fill");

        // The panel's buttons come once the fill is done: the key leaves as Continue does.
        player.PlayUntilShown(10, LevelSteps.Results.Continue);
        player.Back();
        player.WaitForScene(SceneNames.MainMenu);

        Assert.True(DataController.Instance!.IsFullPB());
        player.StepUntil(() => player.World.FindObjectOfType<FullPiggyBankPanelController>() is not null, 60 * 20, "the full bank's animation");
        for (int i = 0; i < 3 && player.World.FindObjectOfType<FullPiggyBankPanelController>() is not null; i++)
        {
            player.Back();
            player.RunSeconds(0.5);
            Assert.False(player.Shows("QuitPanelBody"), "the quit question came up under the flying pig");
        }

        player.StepUntil(() => player.Shows("PiggyBankPanel1"), 60 * 10, "the bank's panel after the animation");
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("PiggyBankPanel1"));
        Assert.False(player.Shows("QuitPanelBody"));
    }
}
