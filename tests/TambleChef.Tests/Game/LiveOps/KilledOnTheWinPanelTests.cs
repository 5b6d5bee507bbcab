using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// A win whose panel is killed: what it made due is read from the save at the next start. The key box it filled is
/// still offered (open while its note is not there), with its lesson, and paid once; what it counted stays counted,
/// and a reward its chain would have offered is offered by the next win.
/// </summary>
public sealed class KilledOnTheWinPanelTests
{
    static readonly int[] Gates = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock;

    /// <summary>Restaurant 1's levels up to the one before <paramref name="gate"/> won with their keys; no rubies.</summary>
    static GameData BeforeTheGate(int gate, bool lessonSeen)
    {
        var save = MenuSteps.Save(clearedUpTo: gate - 1, stages: 3, gold: 0, ruby: 0);
        // The gate level one stage short of its key: its next win brings it.
        int key = KeyOf(gate);
        if (key > 1) save.levelStates = [.. save.levelStates, new LevelState(1, gate) { Level = key - 1 }];
        // Boxes of the earlier gates were opened.
        save.onceRewards = [.. Gates.Where(g => g < gate).Select(g => new OnceReward { id = OnceReward.KeyBox(1, g), ruby = KeyBoxBtnController.BoxRubies })];
        if (!lessonSeen) save.completedTutorials.Remove(KeyBoxBtnController.KeyBoxTutorialId);
        else if (!save.completedTutorials.Contains(KeyBoxBtnController.KeyBoxTutorialId)) save.completedTutorials.Add(KeyBoxBtnController.KeyBoxTutorialId);
        return save;
    }

    static int KeyOf(int level) =>
        System.Text.Json.JsonDocument.Parse(new TambleChef.Engine.Ports.Local.EmbeddedResources(typeof(DataController).Assembly)
            .LoadText($"LevelsData/level_1_{level}")!).RootElement.GetProperty("key").GetInt32();

    /// <summary>The gate level launched and won; the App killed on its win panel and started again to the menu.</summary>
    static void WinTheGateAndKill(Player player, int gate)
    {
        player.LaunchLevelFromMenu(gate);
        var level = player.PlayRestaurant1ToResult();
        Assert.True(level.winPanel!.shown, "The level was lost");
        player.RunSeconds(1);
        player.Kill();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
    }

    static string Count(int keys, int gate) =>
        keys.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + gate.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // The first full box ever: its lesson comes with it.
    [InlineData(false)]
    // The lesson behind the player: the box is tapped.
    [InlineData(true)]
    public void A_key_box_filled_by_a_win_killed_on_its_panel_is_offered_at_the_next_start_and_pays_once(bool lessonSeen)
    {
        int gate = Gates[0];
        using var player = MenuSteps.ToMenu(BeforeTheGate(gate, lessonSeen));
        WinTheGateAndKill(player, gate);
        Assert.Equal(0, player.Saved().ruby);

        player.Tap("Restaurant1");
        player.RunSeconds(2);
        player.ScrollToKeyBox();
        Assert.Equal(Count(gate, gate), player.TextOf("KeyCount"));
        if (lessonSeen)
        {
            player.Tap("KeyBox");
        }
        else
        {
            // The first full box's lesson points at it; its tap opens the box.
            player.StepUntil(() => player.Shows("Mask"), 60 * 3, "the key box lesson");
            player.RunSeconds(0.5);
            player.Tap("Mask");
        }

        player.StepUntil(() => player.Shows("Claim"), 60 * 3, "the box's reward pop-up");
        player.Tap("Claim");
        player.RunSeconds(2);
        var saved = player.Saved();
        Assert.Equal(KeyBoxBtnController.BoxRubies, saved.ruby);
        Assert.Single(saved.onceRewards, o => o.id == OnceReward.KeyBox(1, gate));
        Assert.Contains(KeyBoxBtnController.KeyBoxTutorialId, saved.completedTutorials);

        // Opened, the box stands for the next gate from here on, and nothing pays it again.
        player.Kill();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        player.ScrollToKeyBox();
        // Not full: its tap shows the key pop-up with the count.
        player.Tap("KeyBox");
        player.RunSeconds(2);
        Assert.Equal(Count(gate, Gates[1]), player.TextOf("Keys"));
        Assert.False(player.Shows("Claim"));
        Assert.Equal(KeyBoxBtnController.BoxRubies, player.Saved().ruby);
    }

    [Fact]
    public void A_win_killed_on_its_panel_keeps_its_dish_counts_and_leaves_the_sign_in_reward_due_for_the_next_win()
    {
        // Signed in with Apple, a star on level 1-2 and the sign-in reward not taken: the win's chain would offer it.
        var save = MenuSteps.Save(clearedUpTo: 2, ruby: 0);
        using var player = MenuSteps.ToMenu(save, ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 });
        WinTheGateAndKill(player, 3);

        // The dishes the level served count towards the achievements from the win's write.
        var counts = player.Saved().achivementDatas.ListAchivementData.ToDictionary(a => a.id, a => a.CurrentValue);
        int dishes = counts.GetValueOrDefault("Achivement_1") + counts.GetValueOrDefault("Achivement_3");
        Assert.True(dishes > 0, "no dish of the level counted");
        Assert.Equal(dishes, counts.GetValueOrDefault("Achivement_26"));
        Assert.Equal(0, player.Saved().hasClaimLoginReward);
        Assert.False(player.Shows("popup_login_reward"));

        // Still due: the next win offers it, and it pays once.
        player.WinLevel3UntilTheLoginReward();
        player.RunSeconds(0.5);
        player.Tap(SignInViews.ClaimButtonName);
        player.RunSeconds(2);
        var saved = player.Saved();
        Assert.Equal(LoginPanelController.LoginRewardRubies, saved.ruby);
        Assert.Equal(LoginPanelController.LoginRewardRubies, Assert.Single(saved.onceRewards, o => o.id == OnceReward.Login).ruby);
    }
}
