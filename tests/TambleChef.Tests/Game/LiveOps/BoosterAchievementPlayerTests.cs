/*
 * Plays whole levels through the launched game and checks which achievements move forward for the
 * boosters a won level had. Each test launches a player on a prepared save, drives it with taps
 * and waits, and reads the outcome back from the stored save through Progress. The first follows a
 * roulette booster from the main menu into level 1-4, the second follows extra seconds earned by a
 * video in the middle of a level. Both tap the continue button of the results and let the main
 * menu run for two seconds before they read the save.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>Booster achievements, fed by the boosters a won level had, whether bought or given free.</summary>
public sealed class BoosterAchievementPlayerTests
{
    /// <summary>
    /// Pairs each booster accepted as a roulette prize with its achievement id. The first test
    /// checks the prize against these keys, so a prize outside them fails before any progress is
    /// compared.
    /// </summary>
    static readonly Dictionary<int, string> AchievementOf = new()
    {
        [(int)ItemType.Anti_OverCook] = "Achivement_12",
        [(int)ItemType.Double_Coin] = "Achivement_13",
        [(int)ItemType.Instant_Cook] = "Achivement_14",
    };

    /// <summary>
    /// Falls back to 0 when the save has no achievement data or no entry for the id, so an
    /// achievement never started and one at zero read the same.
    /// </summary>
    static int Progress(GameData save, string achievement) =>
        save.achivementDatas?.ListAchivementData.FirstOrDefault(a => a.id == achievement)?.CurrentValue ?? 0;

    [Fact]
    public void A_booster_the_roulette_gave_for_a_video_counts_for_its_achievement_when_the_level_is_won()
    {
        // Level 1-4, a free-boost level, is next; no booster in stock.
        using var player = Launch(Save(GameData.MaxEnergy, 0, (1, 3), (2, 3), (3, 3)));
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.ClearMenu();
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        Assert.True(player.Shows("BtnPlayWithAds"), player.Describe());

        player.Tap("BtnPlayWithAds");
        player.StepUntil(() => EngineObject.FindObjectOfType<FreeBoostPanelController>() is not null, 1200, "the roulette");
        int won = 0;
        // The condition acts while it polls: it taps the continue button when the main menu shows
        // it and copies the roulette's item id while the panel still exists, since the id could
        // not be read from a panel that is gone.
        player.StepUntil(() =>
        {
            if (player.Scene == "MainMenu" && player.Shows("BtnContinue")) player.Tap("BtnContinue");
            if (EngineObject.FindObjectOfType<FreeBoostPanelController>() is { itemId: > 0 } roulette) won = roulette.itemId;
            return player.Scene == Restaurant1;
        }, 1200, "the level");
        player.WaitForScene(Restaurant1);
        Assert.Contains(won, AchievementOf.Keys);
        Assert.Equal(0, player.Saved().GetItemQuantity(won)); // given, not taken from stock

        player.CookInRestaurant1();
        Assert.True(player.Shows(Results.Continue));
        player.Tap(Results.Continue);
        player.WaitForScene(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);

        var saved = player.Saved();
        Assert.Equal(1, saved.levelStates.Single(s => s.chapterId == 1 && s.id == 4).level);
        Assert.Equal(1, Progress(saved, AchievementOf[won]));
        // The two boosters that were not won must stay at 0, so a win that credited them all would
        // fail here.
        Assert.All(AchievementOf.Where(a => a.Key != won), a => Assert.Equal(0, Progress(saved, a.Value)));
    }

    [Fact]
    public void Seconds_a_continue_video_gave_count_for_the_add_seconds_achievement_when_the_level_is_then_won()
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayRestaurant1();
        // One dish short of the goal, the player lets the clock run out.
        player.CookInRestaurant1Until(() => player.Level() is { levelData: { } data } level && level.totalGold >= data.Objective() - 5);
        Assert.False(player.Shows(Results.Continue));
        player.WaitOutTheTimer();

        player.Tap(Offers.Video);
        player.StepUntil(() => !player.Shows(Offers.Video), 1200, "The video's continue");
        // The stock of added seconds is still 0 before the win, so the progress checked at the end
        // cannot be explained by seconds left in the inventory.
        Assert.Equal(0, player.Saved().itemStates.Single(s => s.id == (int)ItemType.Add_Seconds).quantity);
        player.CookInRestaurant1();
        Assert.True(player.Shows(Results.Continue), player.Describe());
        player.Tap(Results.Continue);
        player.WaitForScene(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);

        Assert.Equal(1, Progress(player.Saved(), "Achivement_21"));
    }
}
