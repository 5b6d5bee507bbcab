/*
 * Checks that burning toast against a level's rule opens the violation panel, hides the level's
 * buttons, and restores them when the panel closes by itself. The save puts the player at the
 * right stage with the other tutorials completed. The test then starts the level from the menu,
 * leaves one slice in the toaster and watches the panel come and go.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

public class ViolationSpotlightPlayerTests
{
    /// <summary>Level 1-2 at its third stage, whose rule is "burn nothing"; the burnt-toast hint is behind the player.</summary>
    private static GameData AtNoBurnStage() => new()
    {
        energy = GameData.MaxEnergy,
        hasClaimLoginReward = 1,
        levelStates = [new LevelState { chapterId = 1, id = 1, level = 3 }, new LevelState { chapterId = 1, id = 2, level = 2 }],
        completedTutorials = [DataController.FirstTutorialId, 111112, MainMenuController.RestaurantTutorialId, TutorialEvents.PlayButtonId,
            TutorialEvents.TimeLimitId, TutorialEvents.FoodTossId, .. MenuSteps.BoosterTutorials],
    };

    [Fact]
    public void Burning_toast_on_a_no_burn_stage_spotlights_it_with_the_level_interface_hidden_until_it_closes()
    {
        using var player = Player.FromSave(AtNoBurnStage());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        player.LaunchLevelFromMenu(2);
        // Either sign will do, because an explanation with a tip button may come up before the
        // level starts running.
        player.StepUntil(() => EngineObject.FindObjectOfType<TambleChef.Game.Play.GameController>()?.isPlaying == true
            || player.FindOnScreen(LevelSteps.TipButton) is not null, what: "the level loop");
        Assert.True(player.Shows("BtnPause"));

        // Toast in, and left in the toaster until it burns; the stage's rule explanation is tapped away.
        var started = false;
        // Stops as soon as the panel exists, or after 3600 passes, in which case the assertion
        // below fails.
        for (var frame = 0; frame < 60 * 60 && EngineObject.FindObjectOfType<ConditionViolatePanelController>() is null; frame++)
        {
            if (player.FindOnScreen(LevelSteps.TipButton) is not null)
            {
                player.RunSeconds(0.6);
                if (player.FindOnScreen(LevelSteps.TipButton) is not null) player.TapOnScreen(LevelSteps.TipButton);
            }
            else if (!started && EngineObject.FindObjectOfType<TambleChef.Game.Play.GameController>()?.isPlaying == true)
            {
                // The basket is tapped once only; the flag keeps later passes from adding bread.
                player.TapOnScreen("BreadBasket");
                started = true;
            }

            player.Step();
        }

        Assert.NotNull(EngineObject.FindObjectOfType<ConditionViolatePanelController>());
        // Ties the panel to its cause: a toaster really holds burnt toast.
        Assert.Contains(EngineObject.FindObjectsOfType<BreadMachine>(), t => t.state == MachineStates.Burned);
        player.Step(2);
        Assert.False(player.Shows("BtnPause"), "the level's buttons are hidden under the spotlight");

        // Untouched, it closes itself after three seconds and gives the interface back.
        player.RunSeconds(3.2);
        Assert.Null(EngineObject.FindObjectOfType<ConditionViolatePanelController>());
        Assert.True(player.Shows("BtnPause"));
    }
}
