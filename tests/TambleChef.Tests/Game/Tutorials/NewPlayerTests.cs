/*
 * Boots the app with no progress and follows it from the sign-in screen into the first tutorial
 * level. One test checks when the tutorial events are registered; the other plays the level by
 * answering whatever is shown, hint or explanation panel, until the tutorial object is gone. What
 * was shown, served and saved is checked only after that loop.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Engine.View;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The whole app on a fresh device: boot, Play, and the first tutorial level with the authored events.</summary>
public class NewPlayerTests
{
    [Fact]
    public void The_tutorial_events_are_made_when_the_players_data_is_loaded_not_for_the_sign_in_screen()
    {
        using var game = new ShellGame().Boot();
        var registry = game.Shell.World.FindObjectOfType<EventManager>()!;
        // The registry object exists on the sign-in screen but is empty and not initialised; the
        // click on Play and the scene switch must come before its events can be read.
        Assert.Empty(registry.registerEvents);
        Assert.False(registry.hasInit);

        game.Button(LoginScene.PlayButtonName).Click();
        game.WaitForSwitch(SceneNames.FirstTutorialLevel);

        Assert.True(registry.hasInit);
        // Compares the ids as sequences, so the order of the authored list matters as well as its
        // contents.
        Assert.Equal(TutorialEvents.Create().Select(e => e.id), registry.registerEvents.Select(e => e.id));
        Assert.All(registry.registerEvents, e => Assert.False(e.isCompleted));
    }

    [Fact]
    public void A_new_player_boots_into_the_first_tutorial_level_and_is_handed_the_level_after_the_first_toast()
    {
        using var game = new ShellGame().Boot();
        game.Button(LoginScene.PlayButtonName).Click();
        game.WaitForSwitch(SceneNames.FirstTutorialLevel);
        var shell = game.Shell;
        var world = shell.World;

        var registry = world.FindObjectOfType<EventManager>()!;
        Assert.True(registry.hasInit);
        Assert.Equal(TutorialEvents.Create().Count, registry.registerEvents.Count);
        Assert.All(registry.registerEvents, e => Assert.False(e.isCompleted));

        var tutorial = world.FindObjectOfType<FirstPlayTutorial>()!;
        var controller = world.FindObjectOfType<GameController>()!;
        Assert.True(controller.isTut);
        var hints = new List<string>();
        var explained = 0;
        // Ends when the tutorial is destroyed. The limit of 60 * 120 = 7200 passes only stops a
        // stuck run from hanging; one pass can cover more than a second of game time, as both
        // branches run the shell themselves.
        for (var frame = 0; frame < 60 * 120 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint)
            {
                // Noted before the tap, so the list holds the hints in the order they appeared.
                // The second of waiting comes before the tap point is computed, so the point is
                // taken from the current view.
                hints.Add(hint.Name);
                shell.RunSeconds(1);
                var at = HintTap.PointFor(shell.View, world, hint);
                shell.View.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
                shell.Step(2);
                continue;
            }

            // The panel is looked for only when no hint is up. Its tap waits 0.6 seconds and may
            // land anywhere, so the world origin will do.
            if (world.FindObjectOfType<ConditionTutorialPanelController>() is not null)
            {
                explained++;
                shell.RunSeconds(0.6);
                Tap(world, shell);
                continue;
            }

            shell.Step();
        }

        // The exact order is part of the check: a skipped, repeated or swapped hint fails here, as
        // does a hint that kept the loop busy to its limit.
        Assert.Equal(["CharacterTut", "OrderTut", "BreadTut", "BreadMachineTut", "JamTut", "SandwichJamTut"], hints);
        Assert.Equal(1, explained); // level 1-1 has a time limit and no condition
        // The served dish is identified by the sum of its ingredient ids, here bread plus jam, and
        // just one is served.
        Assert.Equal([Restaurant1.Bread + Restaurant1.Jam], controller.servedFoods);
        shell.RunSeconds(1);
        Assert.True(controller.isPlaying);
        Assert.True(UIController.Instance!.CanBack);
        // Play, back key and a clock scale of 1 together show that the tutorial has given the
        // level back at normal speed.
        Assert.Equal(1f, world.Clock.Scale);

        // The explanation is recorded in the save and will not show again.
        Assert.Contains(TutorialEvents.TimeLimitId, DataController.Instance!.GetTutorialData());
        Assert.Single(registry.registerEvents, e => e.isCompleted);
        Assert.IsType<TimeLimitTutorial>(registry.registerEvents.Single(e => e.isCompleted));
    }

    private static void Tap(TambleChef.Engine.World world, ShellWorld shell)
    {
        // The tap is only queued, so the shell has to step for it to be handled.
        world.Input.QueueTapWorld(Vector2.Zero);
        shell.Step(2);
    }
}
