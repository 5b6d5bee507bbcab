/*
 * Runs the main menu scene and checks when the daily reward pop-up opens without a tap. It needs
 * level 1-6 to stand at stage 2 or higher, comes back on a zone change until the day's reward is
 * claimed, and stays away after a won level. Each test builds its own MenuGame, writes the save
 * first and only then opens the menu, because the opening menu acts on what the save holds.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using Xunit;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The daily reward as the real "MainMenu" scene opens it by itself.</summary>
public class DailyRewardMenuTests
{
    /// <summary>
    /// The stage count goes into the save before OpenMenu, and one second of play gives the pop-up
    /// time to appear. The caller owns the returned game and disposes it.
    /// </summary>
    static MenuGame Launched(int stagesOf1_6)
    {
        var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5);
        game.Data.SetLevelState(1, 6, stagesOf1_6);
        game.OpenMenu();
        game.Run(1);
        return game;
    }

    /// <summary>
    /// SingleOrDefault throws when two pop-ups are alive, so every use also checks that it was not
    /// opened twice; null means none is open.
    /// </summary>
    static DailyRewardController? Daily(MenuGame game) => game.All<DailyRewardController>().SingleOrDefault();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_fresh_launch_opens_the_daily_reward_from_the_second_stage_of_level_1_6(int stages, bool opens)
    {
        using var game = Launched(stages);
        var daily = Daily(game);
        Assert.Equal(opens, daily is not null);
        // For stages 0 and 1 the null check is the whole test, as the lines below need a live
        // pop-up.
        if (!opens) return;
        Assert.Same(game.Menu.cameraCanvas, daily!.Transform.Parent);
        Assert.Same(daily, UIController.Instance!.GetCurrentUi());
        Assert.Equal(7, daily.dayButtons.Count);
        Assert.Equal(5f, game.Menu.tabIndex);
    }

    [Fact]
    public void The_daily_reward_opens_once_a_day_until_it_is_claimed()
    {
        using var game = Launched(2);
        int gold = game.Data.Gold;

        // Closed without a claim: a zone change the same day opens it again.
        Daily(game)!.OnHide();
        game.Run(0.5);
        Assert.Null(Daily(game));
        MainMenuController.ChangeZone(0);
        // The pop-up may exist before its buttons do, so the wait is for a filled list; the next
        // step taps its first entry.
        game.Shell.StepUntil(() => Daily(game) is { dayButtons.Count: > 0 }, 600);

        // Claimed: the reward pop-up pays it, and the next opening the same day shows nothing.
        game.Tap(Daily(game)!.dayButtons[0]);
        game.Run(0.5);
        Assert.Null(Daily(game));
        var popup = game.Shell.World.FindObjectOfType<RewardPanelController>()!;
        Assert.True(popup.IsOpen);
        popup.OnClickClaim();
        game.Run(2);
        Assert.Equal(gold + 100, game.Data.Gold); // day 1 of the built-in table: 100 coins
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(DailyRewardController.ReceivedProgressKey, 0));

        MainMenuController.ChangeZone(0);
        // Absence cannot be waited for. The menu must first be set up and done rewarding, then run
        // a second more, or the null check could pass merely by coming too early.
        game.Shell.StepUntil(() => game.Menu is { IsSetUp: true } menu && !menu.isRewarding, 600);
        game.Run(1);
        Assert.Null(Daily(game));

        // The next day it is back, with day 2 to claim.
        game.Shell.Clock.Advance(TimeSpan.FromDays(1));
        MainMenuController.ChangeZone(0);
        game.Shell.StepUntil(() => Daily(game) is { dayButtons.Count: > 0 }, 600);
        // The list counts from zero, so index 1 is day 2.
        Assert.True(Daily(game)!.dayButtons[1].highlightSprite!.ActiveSelf);
    }

    [Fact]
    public void A_won_level_runs_the_chain_instead_of_the_daily_reward()
    {
        var game = new MenuGame().Loaded().BoosterTutorialsSeen();
        using var _ = game;
        game.Cleared(1, 1, 2, 3, 4, 5);
        // Stage 2 is enough to open the pop-up on a fresh launch, so the stage count is not what
        // keeps it closed here.
        game.Data.SetLevelState(1, 6, 2);
        game.Data.GetTutorialData().Add(MainMenuController.RestaurantTutorialId);
        game.Won(1, 3, 10);
        game.OpenMenu();
        game.Run(3);
        Assert.Null(Daily(game));
        Assert.Equal(1f, game.Menu.tabIndex);
    }
}
