using TambleChef.Engine.Objects;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// A tutorial level left before its script hands it over (its pause button or the phone's pause, then Exit and
/// Quit): back on the main menu the back key closes the level map and then offers to quit.
/// </summary>
[RunsLong]
public class LeaveTutorialLevelTests
{
    /// <summary>Every tutorial scene opened from a level map, left by the pause button and by the phone's pause.</summary>
    public static TheoryData<string, int, int, bool> EveryTutorialSceneAndWayOut()
    {
        var data = new TheoryData<string, int, int, bool>();
        var files = KitchenFiles.BuiltIn;
        foreach (var scene in files.VariantNames)
        {
            // The first level has no launch: a new game opens it.
            var (chapter, level) = files.Variant(scene).launch is { } launch ? (launch.chapter, launch.level) : (1, 1);
            data.Add(scene, chapter, level, true);
            data.Add(scene, chapter, level, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTutorialSceneAndWayOut))]
    public void The_menus_back_key_works_after_a_tutorial_level_left_before_its_hand_over(string scene, int chapter, int level, bool pauseButton)
    {
        using var player = scene == SceneNames.FirstTutorialLevel ? NewGame() : KitchenSteps.OpenTutorialScene(chapter, level, scene);
        var controller = player.World.FindObjectOfType<GameController>()!;
        var hints = KitchenFiles.BuiltIn.Variant(scene).tutorial.hints.Length;

        // Between two hints where there are two; before the only one otherwise.
        var tapped = 0;
        var paused = false;
        var refusedBesideBanner = false;
        var refusedUnderBanner = false;
        for (var frame = 0; frame < 60 * 60 && !paused; frame++)
        {
            if (controller.isPlaying)
            {
                // The phone's pause is refused while the opening banner is up; a scene whose only hint comes
                // under the banner offers no other moment.
                Assert.True(!pauseButton && refusedUnderBanner && !refusedBesideBanner, $"{scene}: handed over before a moment to leave it came");
                return;
            }

            if (HintTap.Shown(player.World) is { } hint)
            {
                player.RunSeconds(0.5);
                PressBackOver(player, scene, hint.Name);
                player.TapHint(hint);
                tapped++;
                continue;
            }

            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6); // an explanation on the way
                if (player.FindOnScreen("Button") is not null)
                {
                    PressBackOver(player, scene, "an explanation");
                    player.TapOnScreen("Button");
                }
                continue;
            }

            if (tapped >= Math.Min(1, hints - 1) && PauseButtonFree(player))
            {
                var banner = player.World.FindObjectOfType<GoalsTarget>() is not null;
                paused = PauseNow(player, pauseButton);
                refusedBesideBanner |= !paused && !banner;
                refusedUnderBanner |= !paused && banner;
            }

            if (!paused) player.Step();
        }

        Assert.True(player.Shows("BtnExit"), $"{scene}: the level never paused before its hand-over: {player.Describe()}");
        Assert.False(controller.isPlaying);
        player.Tap("BtnExit");
        player.RunSeconds(0.5);
        player.Tap("BtnQuit");
        player.WaitForScene(SceneNames.MainMenu);
        player.ClearMenu();

        // The restaurant's map, opened after the return, is the one panel on the stack.
        if (player.Shows("BtnPlay"))
        {
            player.Back();
            player.RunSeconds(1);
        }

        Assert.False(player.Shows("BtnPlay"), $"{scene}: the back key left the level map the quit opened");
        player.ScrollToRestaurant(chapter);
        player.Tap("Restaurant" + chapter);
        player.RunSeconds(1);
        Assert.True(player.Shows("BtnPlay"), $"{scene}: the level map does not open: {player.Describe()}");
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnPlay"), $"{scene}: the back key left the level map open");
        Assert.False(player.Shows("QuitPanelBody"));

        var top = BackKeyTop.Describe(player.World);
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"), $"{scene}: the back key offers no quit on the bare menu, over {top}");
    }

    // Over a hint or an explanation of the script the back key changes nothing: no pause under it, the clock as it was.
    private static void PressBackOver(Player player, string scene, string what)
    {
        var scale = player.World.Clock.Scale;
        var shown = string.Join(",", player.Look().Elements.Where(e => e.Interactable && e.IsOnScreen()).Select(e => e.Name).Order(StringComparer.Ordinal));
        player.Back();
        player.Step(2);
        Assert.False(player.Shows("BtnExit"), $"{scene}: the back key opened the pause under {what}");
        Assert.Equal(scale, player.World.Clock.Scale);
        Assert.Equal(shown, string.Join(",", player.Look().Elements.Where(e => e.Interactable && e.IsOnScreen()).Select(e => e.Name).Order(StringComparer.Ordinal)));
    }

    // A new player: Play on the login screen opens the first level.
    private static Player NewGame()
    {
        var player = Player.NewGame();
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        return player;
    }

    // The level in sight with no hint over it: a tap on the pause button would reach it.
    private static bool PauseButtonFree(Player player)
    {
        try
        {
            ScreenTap.PointFor(player.View, player.World, player.Find("BtnPause") ?? throw new Xunit.Sdk.XunitException("no pause button"));
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    // The pause button, or the phone's pause and return; true when the pause panel shows.
    private static bool PauseNow(Player player, bool pauseButton)
    {
        if (pauseButton)
        {
            player.Tap("BtnPause");
        }
        else
        {
            player.Pause();
            player.Resume();
        }

        player.RunSeconds(0.5);
        return player.Shows("BtnExit");
    }
}
