using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

public class BurntFoodTutorialPlayerTests
{
    /// <summary>A player past levels 1-1 and 1-2, who has seen their tutorials and the time-limit explanation.</summary>
    private static GameData Beginner() => new()
    {
        energy = GameData.MaxEnergy,
        hasClaimLoginReward = 1,
        levelStates = [new LevelState { chapterId = 1, id = 1, level = 1 }, new LevelState { chapterId = 1, id = 2, level = 1 }],
        // The booster pointers done: the map's Play is on top as the map opens.
        completedTutorials = [DataController.FirstTutorialId, 111112, MainMenuController.RestaurantTutorialId, TutorialEvents.PlayButtonId, TutorialEvents.TimeLimitId,
            .. MenuSteps.BoosterTutorials],
    };

    [Fact]
    public void The_first_burnt_toast_shows_its_hint_and_the_double_tap_it_asks_for_throws_the_toast_away()
    {
        using var player = Player.FromSave(Beginner());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1);
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(2);
        if (player.Scene == SceneNames.MainMenu)
        {
            player.TapOnScreen("BtnPlay"); // past the upgrade helper
        }

        player.WaitForScene("Restaurant1");
        player.StepUntil(() => EngineObject.FindObjectOfType<TambleChef.Game.Play.GameController>()?.isPlaying == true, what: "the level loop");

        // Toast in, and left in the toaster until it burns.
        player.TapOnScreen("BreadBasket");
        var toaster = EngineObject.FindObjectsOfType<BreadMachine>().Single(t => t.state == MachineStates.Working);
        for (var frame = 0; frame < 60 * 60 && EngineObject.FindObjectOfType<FoodTossTutorialPanel>() is null; frame++)
        {
            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6);
                if (player.FindOnScreen("Button") is not null)
                {
                    player.TapOnScreen("Button"); // a new dish's spotlight on the way
                }
            }

            player.Step();
        }

        Assert.NotNull(EngineObject.FindObjectOfType<FoodTossTutorialPanel>());
        Assert.Equal(MachineStates.Burned, toaster.state);
        Assert.True(player.ShowsText("Tap it twice"), "the hint tells what to do");
        Assert.Equal(0f, player.World.Clock.Scale);

        // The hint's own tap, where the toaster is; the second one, right after, throws the toast away.
        player.TapOnScreen("FocusBtn");
        Assert.NotNull(EngineObject.FindObjectOfType<FoodTossTutorialPanel>());
        Assert.Equal(MachineStates.Burned, toaster.state);
        player.TapOnScreen("FocusBtn");
        player.Step();
        Assert.Null(EngineObject.FindObjectOfType<FoodTossTutorialPanel>());
        Assert.Equal(MachineStates.Standby, toaster.state);
        Assert.Equal(1f, player.World.Clock.Scale);
        player.RunSeconds(1);
        Assert.Contains(TutorialEvents.FoodTossId, player.Saved().completedTutorials);
    }
}
