/*
 * Plays whole sessions of the App on a prepared save: the player launches a level from the menu,
 * lets it end or cooks it to a win, and taps what the frame shows. Launch starts the App on the
 * save and any preferences, the player's methods step frames until a label or scene appears, and
 * the result is read from the visible texts and from the save through Saved(). Waits come before
 * reads because panels, videos and scene switches take several frames. Energy, rubies and stock
 * therefore have to be right both on screen and in storage.
 */
using TambleChef.Engine.Audio;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// A player who starts the App on a save, launches a level of restaurant 1 from the main menu and meets its end:
/// the continue offers, the in-level ruby shop, the result panels and the buy-energy pop-up, all by taps.
/// </summary>
public sealed class LevelScenesReachedTests
{
    /// <summary>
    /// Item id of the continue that adds seconds, offered when a time limit runs out. Saves keep
    /// its stock and its free-claim flag under this id.
    /// </summary>
    private const int AddSeconds = 100200;

    [Fact]
    public void The_first_offer_of_a_continue_gives_three_then_uses_one_and_play_goes_on_thirty_seconds()
    {
        var save = SaveBeforeLevel3();
        // An empty stock with the free claim unused is what makes the first offer a gift. Without
        // this entry the player would be asked to buy.
        save.itemStates = [new ItemState { id = AddSeconds, quantity = 0, hasClaimFree = false }];
        using var player = Launch(save);
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.True(player.ShowsText("Get 30 more seconds"), "the gift says what its use gives");

        player.Tap(Offers.Gift);
        player.PlayUntilShown(2, Offers.Use);
        // The three are stored as soon as the gift is taken, before any is used.
        var gifted = player.Saved().itemStates.Single(s => s.id == AddSeconds);
        Assert.Equal((3, true), (gifted.quantity, gifted.hasClaimFree));

        player.Tap(Offers.Use);
        player.RunSeconds(1);
        Assert.Equal(2, player.Saved().itemStates.Single(s => s.id == AddSeconds).quantity);
        Assert.False(player.Shows(Results.Replay));
        // One second after a continue worth 30, the text may read 28 to 30, which leaves room for
        // the frames around the panel's closing and for rounding.
        Assert.InRange(int.Parse(player.TextOf("LimitText")!, System.Globalization.CultureInfo.InvariantCulture), 28, 30);

        // The next stop offers the stock straight away.
        player.WaitOutTheTimer();
        Assert.True(player.Shows(Offers.Use));
    }

    [Fact]
    public void A_player_who_wants_no_continue_takes_the_gift_closes_its_use_and_loses_keeping_the_three()
    {
        var save = SaveBeforeLevel3();
        save.itemStates = [new ItemState { id = AddSeconds, quantity = 0, hasClaimFree = false }];
        using var player = Launch(save);
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.True(player.Shows(Offers.Gift), "the first offer is the gift");

        player.RefuseOffer();
        player.PlayUntilShown(5, Results.Replay);
        var kept = player.Saved().itemStates.Single(s => s.id == AddSeconds);
        // The gift was claimed on the way out, so the stock is three and the free claim is spent
        // although nothing was used.
        Assert.Equal((3, true), (kept.quantity, kept.hasClaimFree));
    }

    [Fact]
    public void Buying_a_continue_short_of_rubies_opens_the_ruby_shop_beside_the_offer_and_a_pack_pays_for_it()
    {
        // A continue costs 80 rubies, as the balances below show (90 before, 10 after), so 30 is
        // too few and the tap on Buy leads to the shop.
        using var player = Launch(SaveBeforeLevel3(ruby: 30));
        var store = (ScriptedStore)player.World.Ports.Store;
        // The product has to be in the store before the pack is tapped, or there is nothing to
        // purchase.
        store.AddProduct(new StoreProduct("tamblechef.ruby.1", "60 rubies", "", "$0.99", 0.99m, "USD"));
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.Equal("30", player.TextOf("Rubies"));

        player.Tap(Offers.Buy);
        player.RunSeconds(0.5);
        Assert.True(player.ShowsText("60 rubies"));
        Assert.True(player.ShowsText("200 rubies"));

        player.Tap(Offers.RubyShopPack1);
        // The pack's text disappearing is the sign that the purchase went through and the shop
        // closed.
        player.StepUntil(() => !player.ShowsText("60 rubies"), 120, "The ruby shop closing on its purchase");
        player.RunSeconds(0.5);
        // 30 + 60 = 90: the pack only adds rubies. The continue is not bought along with it, so
        // Buy has to be tapped again.
        Assert.Equal(90, player.Saved().ruby);
        Assert.Equal("90", player.TextOf("Rubies"));

        player.Tap(Offers.Buy);
        player.RunSeconds(1);
        Assert.Equal(10, player.Saved().ruby);
        Assert.False(player.Shows(Offers.Buy));
        Assert.InRange(int.Parse(player.TextOf("LimitText")!, System.Globalization.CultureInfo.InvariantCulture), 28, 30);
    }

    [Theory]
    [InlineData(3, 0, 1)] // the launch takes one, the replay another
    [InlineData(2, 0, 0)]
    [InlineData(0, 30, 0)] // unlimited energy: both are free
    public void The_lose_panel_replays_the_level_for_one_energy(int energy, int unlimitedMinutes, int left)
    {
        var save = SaveBeforeLevel3(energy: energy);
        // Thirty minutes become 1800 seconds, counted from the test's start time, so the unlimited
        // period is still running at both the launch and the replay.
        save.unlimitedEnergyTime = unlimitedMinutes * 60;
        save.unlimitedEnergyTimeStamp = SecondsSince2000(Start);
        using var player = Launch(save);
        player.PlayRestaurant1();
        player.LoseByTime();

        player.Tap(Results.Replay);
        // The replay loads the scene that is already showing, so waiting for its name alone would
        // succeed at once on the old level. The switch has to be seen starting first.
        player.StepUntil(() => SceneController.Instance is { IsSwitching: true }, 60, "The replay's scene switch");
        player.WaitForScene(Restaurant1);
        Assert.Equal(left, player.Saved().energy);
        Assert.True(player.Shows("BtnPause"));
    }

    /// <summary>
    /// The back key must do the same as the buttons in both places: close the offer, then leave the
    /// lose panel for the main menu.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Refusing_the_offer_ends_on_the_lose_panel_which_goes_back_to_the_main_menu(bool byBackKey)
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        if (byBackKey)
        {
            player.Back();
        }
        else
        {
            player.Tap("BtnClose");
        }

        player.PlayUntilShown(5, Results.Replay);
        Assert.Equal("0/40", player.TextOf("ObjectiveProgress"));

        if (byBackKey)
        {
            player.Back();
        }
        else
        {
            player.Tap(Results.MainMenu);
        }

        player.WaitForScene(SceneNames.MainMenu);
        // The launch took one energy and a loss does not return it. The stage state also stays at
        // 0.
        Assert.Equal(4, player.Saved().energy);
        Assert.Equal(0, player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
    }

    /// <summary>
    /// The launch spends the only energy, so the replay cannot start. A refill costs 40 rubies: 50
    /// leaves 10 and fills the bar to 5, while 39 is one short.
    /// </summary>
    [Theory]
    [InlineData(50, 5, 10)] // refilled: a full bar for 40 rubies
    [InlineData(39, 0, 39)] // short: the in-level ruby shop opens, nothing is spent
    public void A_replay_with_no_energy_opens_the_buy_energy_pop_up_with_its_refill_and_video(int ruby, int energy, int rubyLeft)
    {
        using var player = Launch(SaveBeforeLevel3(energy: 1, ruby: ruby));
        player.PlayRestaurant1();
        player.LoseByTime();

        player.Tap(Results.Replay);
        player.RunSeconds(0.5);
        // The scene must not change: the pop-up opens over the lose panel.
        Assert.Equal(Restaurant1, player.Scene);
        Assert.True(player.Shows("BtnRefill"));
        Assert.True(player.Shows("BtnVideo"));

        player.Tap("BtnRefill");
        player.RunSeconds(0.5);
        Assert.Equal((energy, rubyLeft), (player.Saved().energy, player.Saved().ruby));
        // When short of rubies the shop opens and the pop-up stays with it. After a refill neither
        // is left on the frame.
        Assert.Equal(energy == 0, player.ShowsText("60 rubies"));
        Assert.Equal(energy == 0, player.Shows("BtnRefill"));
    }

    /// <summary>
    /// With music off the clips are still selected in the same order, but they are not played.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_level_music_replaces_the_menus_and_the_lose_jingle_follows(int musicSetting)
    {
        using var player = Launch(SaveBeforeLevel3(), ("music_audio", musicSetting));
        player.PlayFromLogin(SceneNames.MainMenu);
        var music = AudioController.Instance!.musicSource!;
        Assert.Equal("music_menu", music.Clip?.Name);

        player.LaunchFromMenu();
        Assert.Equal(("background", true), (music.Clip?.Name, music.Loop));
        Assert.Equal(musicSetting == 1, music.IsPlaying);

        player.LoseByTime();
        Assert.Equal(("lose", false), (music.Clip?.Name, music.Loop));
        // The jingle does not loop and may be over by now, so the check looks for its play call in
        // the source's description instead of asking whether it is playing.
        Assert.Equal(musicSetting == 1, music.Describe().Contains("play lose"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Food_burning_on_a_no_burn_stage_vibrates_only_when_the_player_allows_it(int vibrationSetting, int vibrations)
    {
        // Level 1-2's third stage forbids burnt food.
        var last = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        // Level 1 has all three stages and levels 2 to last have two each, so the third stage
        // comes next. The second argument of Range is a count: with a last of 7, Range(2, 6) gives
        // 2 to 7.
        var stages = new[] { (1, 3) }.Concat(Enumerable.Range(2, last - 1).Select(level => (level, 2))).ToArray();
        using var player = Launch(Save(stages: stages), ("vibration", vibrationSetting));
        player.PlayRestaurant1();
        player.PlayUntilShown(5, "BreadBasket");
        player.RunSeconds(1);
        // Kept as a baseline, so that only vibrations from the burning food are counted.
        var before = Haptics.For(player.World).Count;

        // The bread is started and never collected, so it burns and breaks the condition. The
        // offer's Buy button shows that play has stopped.
        player.Tap("BreadBasket");
        player.PlayUntilShown(60, Offers.Buy);
        // The food burns under both settings, so the setting alone decides whether the phone
        // vibrates.
        Assert.Single(player.Level()!.burnedFoods);
        Assert.Equal(vibrations, Haptics.For(player.World).Count - before);
    }

    [Fact]
    public void Winning_by_cooking_shows_the_win_panel_whose_continue_banks_the_stage_on_the_main_menu()
    {
        using var player = Launch(SaveBeforeLevel3(energy: 3));
        player.PlayRestaurant1();
        var sfx = AudioController.Instance!.sfxSource!;
        player.CookInRestaurant1();

        // The win panel has to be up before its cards, sounds and music are examined.
        Assert.True(player.Shows(Results.Continue));
        // The cards are drawn at their size on the frame, not as a point.
        var cards = player.Find("Cards");
        Assert.NotNull(cards);
        Assert.True(cards.W >= 100 && cards.H >= 100, $"cards drawn at {cards.W} x {cards.H}");
        Assert.StartsWith("win_cards", cards.Label);
        Assert.Contains("oneshot objective_update", sfx.Describe());
        Assert.Equal(("win", false), (AudioController.Instance.musicSource!.Clip?.Name, AudioController.Instance.musicSource.Loop));

        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        // Gives the main menu time to bank the gold of the win before the save is read.
        player.RunSeconds(2);
        var saved = player.Saved();
        Assert.Equal(1, saved.levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
        Assert.True(saved.gold >= 40);
        Assert.Equal(3, saved.energy); // the launch took one, the win gave it back
    }

    [Fact]
    public void The_double_gold_video_of_a_replayed_stage_doubles_what_the_main_menu_banks()
    {
        // Level 1-3 played again for its second stage: four hearts in 100 seconds.
        using var player = Launch(Save(stages: [(1, 3), (2, 3), (3, 1)]));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.LaunchLevelFromMenu(3);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.DoubleGold);
        var gold = int.Parse(player.TextOf("GoldText")!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(gold > 0);

        player.Tap(Results.DoubleGold);
        // Any change of the text ends the wait. The half second after it lets the number settle on
        // its final value.
        player.StepUntil(() => player.TextOf("GoldText") != gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 1200, "The video's reward");
        player.RunSeconds(0.5);
        Assert.Equal(2 * gold, int.Parse(player.TextOf("GoldText")!, System.Globalization.CultureInfo.InvariantCulture));
        // The button goes away after its use, so one win cannot be doubled twice.
        Assert.False(player.Shows(Results.DoubleGold));

        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.Equal(2 * gold, player.Saved().gold);
        Assert.Equal(2, player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
    }

    [Fact]
    public void A_continue_by_video_gives_ten_seconds_once_per_level()
    {
        using var player = Launch(SaveBeforeLevel3());
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.True(player.Find(Offers.Video)!.Interactable);

        player.Tap(Offers.Video);
        player.StepUntil(() => !player.Shows(Offers.Video), 1200, "The video's continue");
        player.RunSeconds(1);
        // The video gives 10 seconds where the item gives 30, so one second later 8 to 10 are
        // left.
        Assert.InRange(int.Parse(player.TextOf("LimitText")!, System.Globalization.CultureInfo.InvariantCulture), 8, 10);
        // The video's seconds do not pass through the stock, which stays at 0.
        Assert.Equal(0, player.Saved().itemStates.Single(s => s.id == AddSeconds).quantity);
        // The view is counted under the continue offer's own rule.
        Assert.Equal(1, StoredAdsCount(player, ContinuePlacement));

        // The next stop offers again, without a second video.
        player.WaitOutTheTimer();
        // The button is still drawn at the second stop but no longer takes a tap: one video
        // continue is allowed in a level.
        Assert.False(player.Find(Offers.Video)!.Interactable);
    }

    /// <summary>
    /// The name under which views of the continue video are counted in the stored ads data.
    /// </summary>
    const string ContinuePlacement = "buyItem";

    /// <summary>
    /// Reads the count from the file on disk: the bytes are unwrapped from their container and the
    /// text inside is parsed as JSON. Single throws unless exactly one entry has that name, so a
    /// view that was never stored fails the test too.
    /// </summary>
    static int StoredAdsCount(Player player, string placement)
    {
        var path = System.IO.Path.Combine(player.DataFolder, TambleChef.Game.Shop.AdsController.DataFileName);
        var stored = TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Shop.AdsDataCollection>(NrbfStringContainer.Unwrap(System.IO.File.ReadAllBytes(path)));
        return stored!.adsCollection.Single(a => a.adsName == placement).adsCount;
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)] // the quota of segment 0
    public void The_continue_video_follows_the_quota_the_players_segment_sets_for_it(int viewsToday, bool offered)
    {
        // The first launch creates the ads file that is edited below.
        using var player = Launch(SaveBeforeLevel3());
        // Earlier views of today, the last two minutes ago (past the one-minute cooldown).
        var stored = TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Shop.AdsDataCollection>(NrbfStringContainer.Unwrap(
            System.IO.File.ReadAllBytes(System.IO.Path.Combine(player.DataFolder, TambleChef.Game.Shop.AdsController.DataFileName))))!;
        // The placement may have no entry yet. One is then added by building a new array, since an
        // array cannot grow.
        var entry = stored.adsCollection.SingleOrDefault(a => a.adsName == ContinuePlacement);
        if (entry is null)
        {
            entry = new TambleChef.Game.Shop.AdsData(ContinuePlacement);
            stored.adsCollection = [.. stored.adsCollection, entry];
        }
        entry.adsCount = viewsToday;
        // 120 seconds is past the cooldown, so only the number of views can disable the button:
        // five are still under the quota, six have used it up.
        entry.adsTimeStamp = DataController.ConvertToUnixTime(player.Clock.GetLocalNow().DateTime) - 120;
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(player.DataFolder, TambleChef.Game.Shop.AdsController.DataFileName),
            NrbfStringContainer.Wrap(TambleChef.Engine.Json.JsonRecords.ToJson(stored)));
        // The App has to start again to read the edited file in place of the counts it already
        // holds.
        player.Restart();

        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.Equal(offered, player.Find(Offers.Video)!.Interactable);
    }

    /// <summary>
    /// The segment follows the amount spent, which is put in the preferences before launch. The
    /// absent pack belongs to the other segment's offer and shows that the two are not mixed.
    /// </summary>
    [Theory]
    [InlineData(0f, "60 rubies", "200 rubies", "800 rubies")]   // segment 0
    [InlineData(4.99f, "360 rubies", "800 rubies", "200 rubies")] // a spender: segment 3
    public void The_in_level_ruby_shop_offers_the_two_packs_of_the_players_segment(float spent, string first, string second, string absent)
    {
        using var player = Launch(SaveBeforeLevel3(), (PlayerClassifyController.UserIapValueKey, spent));
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.True(player.ShowsText("Get 30 more seconds"), "the offer says what the bought use gives");
        player.Tap(Offers.Buy);
        player.RunSeconds(0.5);

        Assert.True(player.ShowsText(first));
        Assert.True(player.ShowsText(second));
        Assert.False(player.ShowsText(absent));
        Assert.True(player.Shows(Offers.RubyShopPack1) && player.Shows(Offers.RubyShopPack2));

        // Its close button leaves the offer open for another way.
        player.Tap("BtnClose");
        player.RunSeconds(0.5);
        Assert.False(player.ShowsText(first));
        // Taking the video proves that the offer still works after the shop was opened and closed.
        player.Tap(Offers.Video);
        player.StepUntil(() => !player.Shows(Offers.Video), 1200, "The video's continue");
    }

    /// <summary>
    /// Runs the same loss and replay in chapters 2 to 4, each with its own scene. Two launches take
    /// two energy, so 3 ends at 1.
    /// </summary>
    [Theory]
    [InlineData(2, "Restaurant8")]
    [InlineData(3, "Restaurant9")]
    [InlineData(4, "Restaurant10")]
    public void Every_restaurant_ends_a_lost_level_on_a_lose_panel_whose_replay_works(int chapter, string scene)
    {
        using var player = Launch(SaveInRestaurant(chapter, energy: 3));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.LaunchFromMenu(chapter, scene);
        player.WaitOutTheTimer();
        Assert.True(player.Shows(Offers.Video));

        player.Tap("BtnClose");
        player.PlayUntilShown(5, Results.Replay);
        Assert.True(player.Shows(Results.MainMenu));
        player.Tap(Results.Replay);
        // As in restaurant 1, the replay reloads the scene of the same name, so its switch must be
        // seen to begin before the wait for the scene means anything.
        player.StepUntil(() => SceneController.Instance is { IsSwitching: true }, 60, "The replay's scene switch");
        player.WaitForScene(scene);
        Assert.Equal(1, player.Saved().energy);
    }
}
