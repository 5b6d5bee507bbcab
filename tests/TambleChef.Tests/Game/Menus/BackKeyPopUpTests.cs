using TambleChef.Engine.Objects;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

public class BackKeyPopUpTests
{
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
        player.TapAt(entry.X + 15, entry.Y + entry.H - 15);
        player.RunSeconds(1);
        Assert.True(IsOpen(button), player.Describe());

        player.Back();
        player.RunSeconds(1);
        Assert.False(IsOpen(button));
        Assert.False(player.Shows("QuitPanelBody"));

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }
}
