/*
 * Drives the main menu as a player would and checks the order in which the back key takes things
 * away: the pop-up on top, then the side menu, and the quit question once nothing else is open.
 * One test opens a pop-up from each of three buttons, the other uses the side menu alone. After a
 * tap or key press the player runs for half a second or more, so the checks see the settled menu.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

public class BackKeyPopUpTests
{
    /// <summary>
    /// Asks the game's objects instead of the screen. The event panel counts as open only when its
    /// controller, its panel and the active flag are all there; a null on the way gives false. An
    /// unknown button throws, so a new case can't pass as "closed" by accident.
    /// </summary>
    private static bool IsOpen(string button) => button switch
    {
        "BtnAchievement" => EngineObject.FindObjectOfType<AchivementPanel>() is not null,
        "BtnEvent51" => EventLevelSelectorController.Find(51)?.levelSelectPanel?.ActiveSelf == true,
        "BtnQuest" => EngineObject.FindObjectOfType<QuestPanelController>() is not null,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    [Theory]
    [InlineData("BtnAchievement")]
    [InlineData("BtnEvent51")]
    [InlineData("BtnQuest")]
    public void The_back_key_closes_the_pop_up_first_and_only_then_offers_to_quit(string button)
    {
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        // The daily reward may or may not come up for this save, so it is closed only when shown;
        // the check below holds either way.
        if (player.Shows("DailyDay"))
        {
            player.Back();
            player.RunSeconds(1);
        }

        Assert.False(player.Shows("DailyDay"), "the day's reward is closed");
        if (button == "BtnAchievement")
        {
            // The achievements live in the side menu.
            player.Tap("BtnSandwich");
            player.RunSeconds(0.5);
        }

        // The lower left of the button: the daily reward's button covers the quest button's upper right.
        var entry = player.FindOnScreen(button)!;
        // Taps 15 in from the left edge and 15 up from the bottom: a button at X 100, Y 200 with
        // height 80 is tapped at 115, 265.
        player.TapAt(entry.X + 15, entry.Y + entry.H - 15);
        player.RunSeconds(1);
        Assert.True(IsOpen(button), player.Describe());

        player.Back();
        player.RunSeconds(1);
        Assert.False(IsOpen(button));
        Assert.False(player.Shows("QuitPanelBody"));

        // The achievements need three presses in all (panel, side menu, quit question), the other
        // two buttons only two.
        if (button == "BtnAchievement")
        {
            // Then the side menu it came from.
            player.Back();
            player.RunSeconds(0.5);
            Assert.False(player.Shows("BtnSetting"));
            Assert.False(player.Shows("QuitPanelBody"));
        }

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }

    [Fact]
    public void The_back_key_closes_the_open_side_menu_before_the_quit_offer_shows()
    {
        using var player = MenuSteps.ToMenu(RestaurantStripTests.Veteran(), ints: MenuSteps.QuietLaunch(MenuSteps.Noon));
        Assert.False(player.Shows("DailyDay"));
        player.Tap("BtnSandwich");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnSetting"));

        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnSetting"), "the side menu closed");
        Assert.False(player.Shows("QuitPanelBody"), "no quit offer over it");

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));

        // Opened again after the quit offer is gone, it opens and closes as before.
        player.Back();
        player.RunSeconds(0.5);
        player.Tap("BtnSandwich");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnSetting"));
    }
}
