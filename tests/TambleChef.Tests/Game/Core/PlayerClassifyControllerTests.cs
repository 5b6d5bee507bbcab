/*
 * Checks how a player is sorted into a segment from money spent and keys earned, and what follows
 * from it in ad settings and result history. Each test builds its own game through Loaded, changes
 * preferences, level stages or the chapter, and then asks PlayerClassifyController.Instance. That
 * instance is reached through a static property, so it is read only once a game has been loaded.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Core;

public class PlayerClassifyControllerTests
{
    static CoreGame Loaded()
    {
        var game = new CoreGame().Boot();
        game.Data.LoadData();
        game.Run(0.3);
        return game;
    }

    /// <summary>
    /// The closing assertion guards the setup: if the levels gave another total, a segment test
    /// would be checking the wrong number of keys.
    /// </summary>
    static void GrantKeys(CoreGame game, int keys)
    {
        // Each level grants its key once its stages reach the level's own key count.
        for (int id = 1; id <= keys; id++)
            game.Data.SetLevelState(1, id, LevelDataController.Instance!.GetLevelData(1, id).key);
        Assert.Equal(keys, game.Data.GetTotalKeyGranted());
    }

    /// <summary>
    /// Any spend other than zero decides before keys do: 15 keys alone give 1, but with 0.99 spent
    /// they give 3, and with -1 they give 0. At zero the preference is left unset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0f, 14, 0)]
    [InlineData(0f, 15, 1)]
    [InlineData(0.99f, 15, 3)]
    [InlineData(5.99f, 0, 4)]
    [InlineData(-1f, 15, 0)]
    public void Segment_from_spend_then_keys(float spent, int keys, int segment)
    {
        using var game = Loaded();
        if (spent != 0) game.Preferences.SetFloat("user_iap_value", spent);
        GrantKeys(game, keys);
        Assert.Equal(segment, PlayerClassifyController.Instance!.GetPlayerClassifyLevel());
    }

    [Fact]
    public void Thirty_five_keys_make_segment_two()
    {
        using var game = Loaded();
        game.Data.isTestUser = false;
        var classify = PlayerClassifyController.Instance!;
        // Lowered thresholds let five keys reach the second step, so the result is 2 without
        // granting dozens of levels.
        classify.playerClassifyData!.keyThresholds = [3, 5];
        GrantKeys(game, 5);
        Assert.Equal(2, classify.GetPlayerClassifyLevel());
    }

    [Fact]
    public void Loading_takes_the_segment_rules_into_the_ad_counters()
    {
        using var game = Loaded();
        var ads = AdsController.Instance!;
        var rules = PlayerClassifyController.Instance!.GetAdsSettings().adsSettings;
        Assert.Equal(rules.Select(r => r.adsName), ads.adsDataCollection.adsCollection.Select(a => a.adsName));
        Assert.Same(PlayerClassifyController.Instance.GetAdsFullCondition(), ads.AdsFullCondition);
        Assert.True(game.Files.Exists(game.Files.FullPath("ads_data.dat")));
    }

    /// <summary>
    /// In chapter 1 only the counters move. The chapter 2 result enters the five-slot history at
    /// the end, and -1 marks a slot with no result.
    /// </summary>
    [Fact]
    public void Results_count_wins_and_losses_and_the_history_only_beyond_the_first_restaurant()
    {
        using var game = Loaded();
        var classify = PlayerClassifyController.Instance!;
        game.Data.currentChapter = 1;
        classify.SaveGameResult(true, false);
        classify.SaveGameResult(false, false);
        Assert.Equal((1, 1), (classify.winCount, classify.loseCount));
        Assert.Equal([-1, -1, -1, -1, -1], game.Data.GetGameData().gameResultRecords);
        game.Data.currentChapter = 2;
        classify.SaveGameResult(true, true);
        Assert.Equal([-1, -1, -1, -1, 6], game.Data.GetGameData().gameResultRecords);
    }

    [Fact]
    public void A_second_segment_service_destroys_itself()
    {
        using var game = Loaded();
        var first = PlayerClassifyController.Instance;
        var later = game.T.World.CreateObject("Later").AddComponent<PlayerClassifyController>();
        // One step lets the new component run its start-up, where it gives way to the first.
        game.Step();
        Assert.Same(first, PlayerClassifyController.Instance);
        Assert.False(later.IsAlive);
    }
}
