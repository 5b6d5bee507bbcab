using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// What opens by itself on the menu opens one at a time, over nothing it would cover, and what is on top is what a
/// tap reaches: the day's reward left unclaimed and an event level lost or quit, the event map reopening; a closing
/// map takes no tap.
/// </summary>
public sealed class PopUpsInTurnTests
{
    const string Cross = "btn_close";

    /// <summary>Level 1-6 at two stages (the day's reward is given from there on), the day's reward due today.</summary>
    static Player RewardDue()
    {
        var save = MenuSteps.Save(clearedUpTo: 6, stages: 2, gold: 0, ruby: 0,
            tutorials: [DetailPanelController.LevelSixTutorialId, IceCreamController.IntroductionTutorialId, PiggyBankBtnController.IntroTutorialId]);
        var player = Player.FromSave(save, MenuSteps.Noon, MenuSteps.Prefs(new Dictionary<string, int>
        {
            [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType,
            [DailyRewardController.LastReceivedDateKey] = MenuSteps.Noon.AddDays(-1).DayOfYear,
        }));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2.5);
        return player;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_day_s_reward_left_unclaimed_waits_for_the_event_map_that_reopens_after_its_level(bool quit)
    {
        using var player = RewardDue();
        StackOnTop.Watch(player);
        Assert.True(player.Shows("DailyDay"), "the day's reward did not open by itself: " + player.Describe());
        player.Tap(Cross);
        player.RunSeconds(1);

        player.OpenEventMap(51);
        player.Tap("BtnPlay");
        player.WaitForScene("Restaurant51");
        if (quit)
        {
            player.QuitLevelByPause();
        }
        else
        {
            player.LoseByTime();
            player.Tap(Results.MainMenu);
        }

        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);

        // The map is back, alone, and its close works by tap and by key alike.
        Assert.True(player.Shows("EventLevelBox"), "the event map did not reopen: " + player.Describe());
        Assert.False(player.Shows("DailyDay"), "the day's reward opened over the event map");
        player.Tap(Cross);
        player.RunSeconds(2);

        // Then the reward has its turn; its cross closes it, and the key on the bare menu asks to quit.
        Assert.True(player.Shows("DailyDay"), "the day's reward never came once the map closed: " + player.Describe());
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("DailyDay"), "the key did not close the day's reward");
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnStay"), "the key on the bare menu did not ask to quit: " + player.Describe());
    }

    [Fact]
    public void The_event_map_s_segment_box_takes_no_tap_while_the_map_closes()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 6, stages: 2));
        StackOnTop.Watch(player);
        var gold = player.Saved().gold;
        player.OpenEventMap(51);
        var box = player.Find("EventLevelBox")!;
        player.Tap(Cross);
        player.TapAt(box.CenterX, box.CenterY);
        for (int i = 0; i < 60; i++)
        {
            player.Step();
            Assert.False(TambleChef.Engine.Objects.EngineObject.FindObjectOfType<EventRewardIntroController>() is { GameObject.ActiveInHierarchy: true },
                "the box of the closing map opened its reward preview");
        }

        Assert.False(player.Shows("EventLevelBox"), "the map did not close");
        Assert.Null(UIController.Instance!.GetCurrentUi());
        Assert.Equal(gold, player.Saved().gold);
    }
}
