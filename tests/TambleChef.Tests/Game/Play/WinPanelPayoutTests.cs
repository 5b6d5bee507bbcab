using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// What the win panel shows as paid (the coins, the stage, the rubies it counts into the piggy bank, the video's
/// double) is in the save however the player leaves it: by the back key, by the phone pausing the app that is then
/// killed, or by a kill, at any moment of its opening; and it is paid once.
/// </summary>
public sealed class WinPanelPayoutTests
{
    public enum Leave { BackKey, PauseThenKill, Kill }

    const int Gold = 70, Rubies = 5, PiggyInside = 10, PiggyBonus = 20;

    /// <summary>Restaurant 1 past level 6 (the piggy step shows), level 3 at <paramref name="level3"/> stages; a bank of size 1 with 10 rubies.</summary>
    static GameData Save(int level3)
    {
        // No rubies to speak of and few coins: no upgrade is within reach, so Play goes straight to the level.
        // Restaurant 1's level-6 step on the map is behind the player.
        var save = MenuSteps.Save(0, 1, Gold, Rubies, 62);
        save.levelStates = new[] { (1, 1), (2, 1), (3, level3), (4, 1), (5, 1), (6, 1) }
            .Select(l => new LevelState(1, l.Item1) { Level = l.Item2 }).ToArray();
        save.pbLevel = 1;
        save.pbRuby = PiggyInside;
        save.pbTimeDuration = 50000;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.LocalDateTime);
        return save;
    }

    /// <summary>From the menu: level 3 launched and cooked to its win panel; the coins it shows.</summary>
    static int WinLevel3(Player player, out GameController level)
    {
        player.LaunchLevelFromMenu(3);
        level = player.PlayRestaurant1ToResult();
        Assert.True(level.winPanel!.shown, "The level was lost");
        return level.winPanel.gold;
    }

    static void LeaveThePanel(Player player, Leave how)
    {
        switch (how)
        {
            case Leave.BackKey:
                // While the bank fills, the fill holds the screen and the key does nothing: the player presses again.
                for (int press = 0; press < 20 && player.Scene != SceneNames.MainMenu; press++)
                {
                    player.Back();
                    player.RunSeconds(0.5);
                }

                player.WaitForScene(SceneNames.MainMenu);
                break;
            case Leave.PauseThenKill:
                player.Pause();
                player.RunSeconds(0.5);
                player.Kill();
                player.PlayFromLogin(SceneNames.MainMenu);
                break;
            case Leave.Kill:
                player.Kill();
                player.PlayFromLogin(SceneNames.MainMenu);
                break;
        }

        // The menu shows the win (its coins fly in, its chain opens the level map) and writes what it writes.
        player.RunSeconds(4);
    }

    // Seconds after the panel opens: the cards, the pig jumping in, its count-up, the count shown, the bank closing,
    // the gold shown, the buttons up.
    [Theory]
    // In the panel's first frame: what the level end wrote, not a write that comes a moment later.
    [InlineData(0.0, Leave.Kill)]
    [InlineData(0.0, Leave.PauseThenKill)]
    [InlineData(0.0, Leave.BackKey)]
    [InlineData(0.05, Leave.BackKey)]
    [InlineData(1.0, Leave.BackKey)]
    [InlineData(2.2, Leave.BackKey)]
    [InlineData(3.0, Leave.BackKey)]
    [InlineData(3.6, Leave.BackKey)]
    [InlineData(4.5, Leave.BackKey)]
    [InlineData(6.5, Leave.BackKey)]
    [InlineData(0.05, Leave.Kill)]
    [InlineData(2.2, Leave.Kill)]
    [InlineData(3.6, Leave.Kill)]
    [InlineData(6.5, Leave.Kill)]
    [InlineData(1.0, Leave.PauseThenKill)]
    [InlineData(3.6, Leave.PauseThenKill)]
    public void The_win_panel_left_at_any_step_pays_its_coins_stage_and_piggy_rubies_once(double after, Leave how)
    {
        using var player = MenuSteps.ToMenu(Save(level3: 0));
        int won = WinLevel3(player, out _);
        Assert.True(won > 0);
        if (after > 0) player.RunSeconds(after);

        LeaveThePanel(player, how);

        var saved = player.Saved();
        Assert.Equal(Gold + won, saved.gold);
        Assert.Equal(1, saved.levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
        Assert.Equal(PiggyInside + PiggyBonus, saved.pbRuby);
        Assert.Equal(Rubies, saved.ruby);
        Assert.Equal((Gold + won).ToString(System.Globalization.CultureInfo.InvariantCulture), player.TextOf("GoldText"));
    }

    // The bank's period ended while the app was away (two days, 3600 s were left), or runs out while the level is
    // played (8 s were left): either way the win's rubies open the new period; none vanish with its reset.
    [Theory]
    [InlineData(-2 * 86400, 3600)]
    [InlineData(0, 8)]
    public void The_first_win_after_the_banks_period_ended_keeps_its_rubies(int stampedSecondsAgo, int secondsLeft)
    {
        var save = Save(level3: 0);
        save.pbRuby = 50;
        save.pbTimeDuration = secondsLeft;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.LocalDateTime) + stampedSecondsAgo;
        using var player = MenuSteps.ToMenu(save);

        WinLevel3(player, out _);
        player.RunSeconds(6.5);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(4);
        // And at the next start too: the period that holds them is the new one.
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(3);

        var saved = player.Saved();
        Assert.Equal(PiggyBonus, saved.pbRuby);
        Assert.InRange(saved.pbTimeDuration, 86400 - 400, 86400);
        Assert.True(player.Shows("PiggyBankBtn"), player.Describe());
    }

    [Theory]
    [InlineData(0.05, Leave.Kill)]
    [InlineData(0.05, Leave.BackKey)]
    [InlineData(1.0, Leave.Kill)]
    [InlineData(1.0, Leave.BackKey)]
    public void The_double_gold_video_pays_the_second_share_when_it_pays_and_never_again(double after, Leave how)
    {
        // A second stage: the panel offers the video.
        using var player = MenuSteps.ToMenu(Save(level3: 1));
        int won = WinLevel3(player, out var level);
        player.StepUntil(() => player.Shows(Results.DoubleGold), 60 * 8, "the double-gold button");
        player.Tap(Results.DoubleGold);
        player.StepUntil(() => player.Logged("ads_reward_complete", "placement", WinPanelController.Placement), 60 * 40, "the video's reward");
        player.RunSeconds(after);

        LeaveThePanel(player, how);

        var saved = player.Saved();
        Assert.Equal(Gold + 2 * won, saved.gold);
        Assert.Equal(2, saved.levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
        Assert.Equal(PiggyInside + PiggyBonus, saved.pbRuby);
    }
}
