/*
 * Plays the game through a simulated player and checks that a reward shown on the pop-up reaches
 * the save and is not paid twice. The daily reward tests start from OpenTodaysReward, which notes
 * the gold before the pop-up opens, then leave by button, back key or kill and compare the saved
 * gold with that figure. The key box test instead earns its pop-up by winning a level from a save
 * with no rubies. After a kill the menu is entered again before the save is checked, so a payment
 * lost or repeated at the next start shows up.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The reward pop-up's doubling video: what it paid is in the save however the player leaves right after.</summary>
public sealed class RewardPopUpPayoutTests
{
    /// <summary>
    /// BackKey closes the pop-up in the running game; Kill ends the run with it still open, so only
    /// what was already saved can survive.
    /// </summary>
    public enum Leave { BackKey, Kill }

    /// <summary>Restaurant 1 played far enough for the daily reward, whose first day is 100 coins.</summary>
    static GameData Save()
    {
        var save = MenuSteps.Save(clearedUpTo: 12, stages: 3);
        save.pbTimeDuration = 86400;
        // Stamped with the same noon the player's clock starts at, so no time has passed since the
        // stamp when the menu opens.
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.LocalDateTime);
        return save;
    }

    /// <summary>A guest on the menu at noon taps today's daily reward: its pop-up opens.</summary>
    static Player OpenTodaysReward(out int gold)
    {
        var preferences = MenuSteps.Prefs(new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        var player = Player.FromSave(Save(), MenuSteps.Noon, preferences);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        // Read before the tap because opening the pop-up already pays: a later reading would
        // include the 100 coins and the tests' sums would be off by them.
        gold = player.Saved().gold;
        var today = player.Find("Highlight")!;
        player.TapAt(today.CenterX, today.CenterY);
        player.RunSeconds(0.5);
        return player;
    }

    [Theory]
    [InlineData(Leave.BackKey)]
    [InlineData(Leave.Kill)]
    public void The_daily_reward_shown_on_the_pop_up_is_paid_once_however_the_pop_up_is_left(Leave how)
    {
        using var player = OpenTodaysReward(out int gold);
        Assert.True(player.Shows("ClaimSingle"));

        if (how == Leave.BackKey)
        {
            player.Back();
        }
        else
        {
            player.Kill();
            player.PlayFromLogin(SceneNames.MainMenu);
        }

        player.RunSeconds(2);
        Assert.Equal(gold + 100, player.Saved().gold);
        // Today's reward is taken: nothing offers it again.
        Assert.False(player.Shows("ClaimSingle"));
        // Only the two together count as the reward being offered again; either one alone passes.
        Assert.False(player.Shows("Highlight") && player.Shows("DailyDay"));
    }

    [Theory]
    [InlineData(Leave.BackKey)]
    [InlineData(Leave.Kill)]
    public void The_daily_rewards_double_is_paid_when_the_video_pays_and_once(Leave how)
    {
        using var player = OpenTodaysReward(out int gold);

        player.Tap("ClaimDouble");
        // Waits for the logged reward, not for a change on screen, so the back key or the kill
        // comes right after the video pays. The wait gives up after 2400 frames.
        player.StepUntil(() => player.Logged("ads_reward_complete", "placement", "x2_reward"), 60 * 40, "the video's reward");
        if (how == Leave.BackKey)
        {
            player.Back();
            player.RunSeconds(2);
        }
        else
        {
            player.Kill();
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
        }

        // The starting gold predates the pop-up, so this covers the day's 100 and the video's
        // further 100: a lost double leaves 100, a repeated one 300.
        Assert.Equal(gold + 2 * 100, player.Saved().gold);
        Assert.False(player.Shows("ClaimDouble"));
    }

    /// <summary>The day's coins are reported once, at what the player got: the double as one event of twice the coins.</summary>
    [Theory]
    [InlineData("ClaimSingle", 100)]
    [InlineData("ClaimDouble", 200)]
    [InlineData("back key", 100)]
    [InlineData("kill", 100)]
    public void The_daily_reward_reports_its_coins_once_at_what_they_came_to(string leave, int coins)
    {
        using var player = OpenTodaysReward(out int gold);

        if (leave == "back key") player.Back();
        else if (leave == "kill") player.Kill();
        else player.Tap(leave);
        if (leave == "kill") player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(3);

        Assert.Equal(gold + coins, player.Saved().gold);
        // Compares the whole list of amounts, so a missing event fails as well as an extra one.
        // For the double it must be a single 200, not 100 followed by 100.
        Assert.Equal([coins.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            player.Events("spend_gold").Where(e => e["source"] == "reward").Select(e => e["amount"]));
    }
}

/// <summary>The key box's rubies, shown on the reward pop-up after the win that fills the box.</summary>
public sealed class KeyBoxPayoutTests
{
    [Fact]
    public void The_key_boxs_rubies_on_the_pop_up_survive_a_kill_and_are_paid_once()
    {
        var save = MenuSteps.Save(clearedUpTo: 0, gold: 0, ruby: 0);
        // Levels 1 to 4 are won at one stage each, so winning level 5 below brings the key that
        // fills the box.
        save.levelStates = new[] { 1, 2, 3, 4 }.Select(l => new LevelState(1, l) { Level = 1 }).ToArray();
        using var player = MenuSteps.ToMenu(save);
        player.LaunchLevelFromMenu(5);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, LevelSteps.Results.Continue);
        player.Tap(LevelSteps.Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => player.Shows("Mask"), 60 * 10, "the key box tutorial");
        player.RunSeconds(0.5);
        player.Tap("Mask");
        player.StepUntil(() => player.Shows("Claim"), 60 * 3, "the box's reward pop-up");

        // Killed while the pop-up is up and before Claim is tapped: the rubies must already be in
        // the save by then.
        player.Kill();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(3);

        // The save began with 0 rubies, so the total is the payment itself and a second payment
        // would double it.
        Assert.Equal(KeyBoxBtnControllerRubies, player.Saved().ruby);
        Assert.False(player.Shows("Claim"));
    }

    const int KeyBoxBtnControllerRubies = TambleChef.Game.LiveOps.KeyBoxBtnController.BoxRubies;
}
