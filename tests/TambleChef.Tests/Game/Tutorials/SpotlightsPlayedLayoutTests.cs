/*
 * Plays the game to each spotlight the way a player reaches it and has a SpotlightWatch check the
 * layout there. The Ways table ties each route to the spotlights it must meet, the languages it is
 * played in and the method that plays it; the theory runs one row per route and language. Every
 * route attaches its player to the watch, which collects the spotlights met and the layout
 * problems for the theory to assert on. A separate test compares the table with the overlays found
 * in the menu and in a level, so the table has to grow with them.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// Every spotlight with words, where a player meets it: each way played from a save, by taps (the menu's lessons
/// by the tapping player of the every-moment table), and every spotlight on it put through the layout rules as it
/// stands, in long Latin words and in Han and kana, most ways in all twelve languages. A spotlight no way meets fails.
/// </summary>
[RunsLong]
public class SpotlightsPlayedLayoutTests
{
    /// <summary>
    /// Declared above Ways, as Scripts is: static fields are initialised in textual order, so below
    /// the table they would still be null when its rows copy them.
    /// </summary>
    static readonly string[] Every = LanguagesPanel.Languages;

    /// <summary>Long Latin words, Cyrillic, Han and kana: for the ways that cook a level.</summary>
    static readonly string[] Scripts = ["Deutsch", "Russian", "Japanese", "Chinese"];

    /// <summary>
    /// Name is the key the theory looks a way up by, so it must be unique. Meets holds the names
    /// that must be in the watch's Met set after Play has run; a way may meet others as well.
    /// </summary>
    sealed record Way(string Name, string[] Meets, string[] Languages, Action<SpotlightWatch, string> Play);

    /// <summary>
    /// StarterOfferRunning can stand below this table because only a lambda reads it, once a way is
    /// played. A value used directly in a row must be declared above.
    /// </summary>
    static readonly Way[] Ways =
    [
        new("the ice-cream truck's lessons", ["IceCreamClaimTutorial", "IceCreamUpgradeTutorial"], Every,
            (w, l) => Tapped(w, l, Menu.Save(clearedUpTo: 12, stages: 3, ruby: 500).Cleared(3, 5), null, "IceCreamCar")),
        new("the ice-cream truck's introduction", ["IceCreamTruckTutorial"], Scripts, TruckIntroduction),
        new("restaurant 1's upgrade pointers", ["BreadMachineUpgradeTutorial", "PlateUpgradeTutorial"], Every,
            (w, l) => Tapped(w, l, Pointers(), null, "Restaurant1", "BtnMachineUpgrade")),
        new("the shop's free booster and the booster lessons", ["FreeItemTutorialPanel", "ItemBuyTutorial", "ItemEquipTutorial"], Every,
            (w, l) => Tapped(w, l, Menu.Fresh(clearedUpTo: 2, ruby: 0), null, "Restaurant1")),
        new("the piggy bank's introduction", ["PiggyIntro1", "PiggyIntro2", "PiggyIntro3"], Every,
            (w, l) => Tapped(w, l, StarterOfferSave(), StarterOfferRunning, "BtnStarterPack")),
        new("the replay pointer", ["Level6_2TutorialPanel"], Every, (w, l) => Settle(w.Attach(MenuScreenStops.ReplayTutorial(l)))),
        new("the switch-zone lesson", ["SwitchZoneTutorial"], Every, SwitchZone),
        new("a newcomer's first menu", ["RestaurantTutorial", "PlayBtnTutorialPanel"], Scripts, FirstMenu),
        new("the key box lesson", ["MysteryBoxTutorialPanel"], Scripts, (w, l) => Settle(w.Attach(MenuScreenStops.KeyBoxTutorial(l)))),
        new("a new dish and the heart goal", ["CommonFoodTutorialPanel", "HeartTutorialPanel"], Scripts, DishAndHearts),
        new("the first drink", ["WaterFoodTutorialPanel"], Scripts, FirstDrink),
        new("burnt toast", ["FoodTossTutorialPanel"], Scripts, (w, l) => BurnToast(w, l, noBurnStage: false)),
        new("a broken rule", ["ConditionViolatePanel"], Scripts, (w, l) => BurnToast(w, l, noBurnStage: true)),
    ];

    /// <summary>
    /// Thirteen ways: six in every language and seven in the four of Scripts. With twelve languages
    /// that makes 6 * 12 + 7 * 4 = 100 rows.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var way in Ways)
            foreach (var language in way.Languages)
                rows.Add(way.Name, language);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_spotlight_of_the_way_passes_the_layout_rules_where_the_player_meets_it(string way, string shard)
    {
        // Single throws when two ways share a name, so a copied row that keeps its old name fails
        // here.
        var row = Ways.Single(w => w.Name == way);
        var watch = new SpotlightWatch($"{way}, {shard}", BackKeyOverlayTableTestsNames());
        row.Play(watch, shard);
        // Checked before the layout problems: a way that stopped short has not shown all its
        // spotlights, and an empty problem list would then prove nothing.
        Assert.True(row.Meets.All(watch.Met.Contains), $"{way} in {shard} met only: {string.Join(", ", watch.Met)}");
        Assert.True(watch.Problems.Count == 0, $"{watch.Problems.Count} layout problem(s):\n" + string.Join("\n", watch.Problems));
    }

    [Fact]
    public void Every_spotlight_the_game_builds_is_met_on_a_way_of_the_table()
    {
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 3));
        // The menu's overlays are gathered before the level is launched, and the level's are added
        // once its loop runs; neither place alone gives the whole set.
        var spotlights = Core.BackKeyOverlayTableTests.Overlays(player).Where(o => SpotlightWatch.IsSpotlight(o.Value)).Select(o => o.Key).ToHashSet();
        player.LaunchLevelFromMenu(3);
        player.StepUntil(() => player.World.FindObjectOfType<GameController>()?.isPlaying == true, what: "the level loop");
        spotlights.UnionWith(Core.BackKeyOverlayTableTests.Overlays(player).Where(o => SpotlightWatch.IsSpotlight(o.Value)).Select(o => o.Key));
        var met = Ways.SelectMany(w => w.Meets).ToHashSet();
        // Guards the check below, which would pass on an empty set if the search for spotlights
        // stopped finding them.
        Assert.Contains("WaterFoodTutorialPanel", spotlights);
        var unmet = spotlights.Where(s => !met.Contains(s)).ToList();
        Assert.True(unmet.Count == 0, "spotlights no way meets: " + string.Join(", ", unmet));
    }

    static IEnumerable<string> BackKeyOverlayTableTestsNames() => Core.BackKeyOverlayTableTests.Rows.Keys;

    static Dictionary<string, string> Language(string language) => PopUpStops.Language(language);

    /// <summary>A spotlight the way ends on, left standing while the watch reads it.</summary>
    static void Settle(Player player)
    {
        // Takes over the player and disposes it. The caller has already attached the watch, so
        // these 1.5 seconds are what it gets to read the spotlight.
        using (player) player.RunSeconds(1.5);
    }

    /// <summary>The way from a save by the tapping player of the every-moment table: its steps, every pop-up and pointer on the way tapped.</summary>
    static void Tapped(SpotlightWatch watch, string language, GameData save, IReadOnlyDictionary<string, float>? floats, params string[] steps)
    {
        // The player is made inside the lambda, so it starts, with the watch attached, only when
        // the replay asks for it. The steps are the names to tap, in order.
        var path = new MomentPath($"spotlights: {string.Join(" ", steps)} in {language}",
            () => watch.Attach(Menu.ToMenu(save, Menu.Noon, floats: floats, seconds: 0.5, strings: Language(language))), steps);
        // Run for its effect on the watch; the baseline it returns is not needed here.
        MomentReplay.BaselineOf(path);
    }

    static GameData Pointers()
    {
        // Level 6 next with the upgrades affordable.
        var save = Menu.Save(clearedUpTo: 5, stages: 3, gold: 5000);
        // Drops any machine upgrades the save helper recorded, so the kitchen's machines start
        // without one.
        save.machineStates = [];
        return save;
    }

    static GameData StarterOfferSave()
    {
        var save = Menu.Save(clearedUpTo: 7, stages: 1, ruby: 50);
        save.pbRuby = 60;
        save.pbTimeDuration = 86400;
        // Stamped with the same Noon that Tapped starts the menu at; the two have to move together
        // or the offer's time no longer fits the player's clock.
        save.pbTimeStamp = DataController.ConvertToUnixTime(Menu.Noon.UtcDateTime);
        return save;
    }

    /// <summary>
    /// The first entry lies an hour (3600 seconds) before Noon, the second on it. A float holds
    /// present-day Unix seconds only to steps of 128, so a gap of a few seconds between the two
    /// could vanish, while an hour survives.
    /// </summary>
    static readonly Dictionary<string, float> StarterOfferRunning = new()
    {
        [StarterPackController.STARTER_PACK_HASH] = (float)(DataController.ConvertToUnixTime(Menu.Noon.UtcDateTime) - 3600),
        [StarterPackController.STARTER_PACK_OPEN_TIMESTAMP] = (float)DataController.ConvertToUnixTime(Menu.Noon.UtcDateTime),
    };

    static void SwitchZone(SpotlightWatch watch, string language)
    {
        // Restaurant 4's last box full, its reward not taken, the switch-zone lessons unseen.
        var save = KitchenSteps.SaveAt(5, 1);
        save.completedTutorials.RemoveAll(id => id is RestaurantCollection.SwitchZoneTutorialZoneZeroId or RestaurantCollection.SwitchZoneTutorialZoneOneId);
        var prefs = Menu.QuietLaunch(Menu.Noon);
        prefs[MainMenuController.ZONE_INDEX] = 0;
        using var player = watch.Attach(Player.FromSave(save, Menu.Noon, Menu.Prefs(prefs, strings: Language(language))));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.ClearMenu();
        // The lesson follows the claim: the box is opened and its reward taken first, and only
        // then is the lesson's button waited for.
        player.OpenKeyBox(4);
        player.Tap("ClaimSingle");
        player.StepUntil(() => player.Shows("BtnTutorial"), 60 * 5, "the switch-zone lesson");
        player.RunSeconds(1.5);
    }

    static void TruckIntroduction(SpotlightWatch watch, string language)
    {
        // Level 3-5 next, the kitchen upgraded as far as it counts on: its first win brings the truck in.
        var save = KitchenSteps.SaveAt(3, 5);
        // With this id still among the completed tutorials the introduction would count as seen,
        // and the wait at the end would run out.
        save.completedTutorials.Remove(MainMenuController.IceCreamTruckTutorialId);
        var restaurant = KitchenSteps.Restaurants().Single(r => r.id == 3);
        var level = TambleChef.Engine.Json.JsonRecords.FromJson<LevelData>(TambleChef.Tests.Game.Appliances.Kitchen.Resource("LevelsData/level_3_5"));
        // Writes the first upgradeSteps entries of the restaurant's upgrade path into the save:
        // with 4 steps, the first four entries and no more. Machines and ingredients are kept
        // separately, hence the two setters.
        foreach (var (id, upgrade) in restaurant.UpgradePath().Take(level.upgradeSteps))
        {
            if (restaurant.IsMachineId(id)) save.SetMachineState(id, upgrade);
            else save.SetIngredientState(id, upgrade);
        }

        var prefs = Menu.QuietLaunch(Menu.Noon);
        prefs[MainMenuController.ZONE_INDEX] = 0;
        using var player = watch.Attach(Player.FromSave(save, Menu.Noon, Menu.Prefs(prefs, strings: Language(language))));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.PlayLevel(3, 5, restaurant.sceneName);
        player.WaitForPlay();
        var controller = player.World.FindObjectOfType<GameController>()!;
        // A lost level is reported here by name; otherwise it would surface later as an
        // introduction that never came.
        Assert.True(new TambleChef.Tests.Game.Play.Bot.LevelBot(player, controller).PlayToResult() && controller.result == true, "3-5 not won");
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        // Waits on the watch itself, not on the screen, so the way cannot end before the watch has
        // registered the spotlight.
        player.StepUntil(() => watch.Met.Contains("IceCreamTruckTutorial"), 60 * 20, "the truck's introduction");
        player.RunSeconds(1);
    }

    static void FirstMenu(SpotlightWatch watch, string language)
    {
        using var player = watch.Attach(MenuScreenStops.RestaurantTutorial(language));
        player.RunSeconds(1.5);
        // Tapping the first spotlight's button brings on the Play pointer, so each of the two gets
        // its own 1.5 seconds in front of the watch.
        player.TapOnScreen("BtnTutorial");
        player.StepUntil(() => player.FindOnScreen("PlayFocus") is not null, 60 * 5, "the Play pointer");
        player.RunSeconds(1.5);
    }

    static void DishAndHearts(SpotlightWatch watch, string language)
    {
        // Level 1-3's first stage won: its second counts hearts, and its butter toast is still new.
        using var player = watch.Attach(Menu.ToMenu(Menu.Save(clearedUpTo: 3, stages: 1), strings: Language(language)));
        player.LaunchLevelFromMenu(3);
        player.WaitForPlay();
        // The dish's spotlight and the heart's explanation, whichever comes first.
        for (int met = 0; met < 2; met++)
        {
            player.CookInRestaurant1Until(() => Has<CommonFoodTutorialPanel>(player) || Has<HeartTutorialPanel>(player), 120);
            player.RunSeconds(1.5);
            // Its tap goes on (the heart's explanation takes two).
            for (int i = 0; i < 2 && (Has<CommonFoodTutorialPanel>(player) || Has<HeartTutorialPanel>(player)); i++)
            {
                player.TapAt(960, 540);
                player.RunSeconds(1.5);
            }
        }
    }

    static bool Has<T>(Player player) where T : Behaviour => player.World.FindObjectOfType<T>() is not null;

    static void FirstDrink(SpotlightWatch watch, string language)
    {
        // A dish's tutorial id is FoodIds plus its position in NewDishes, so the fourth dish has
        // FoodIds + 3. Were 9300 taken out of that list, IndexOf would give -1 and the id would
        // fall just below the dishes' range.
        int tea = TutorialEvents.FoodIds + Array.IndexOf(TutorialEvents.NewDishes, 9300);
        using var player = watch.Attach(Player.FromSave(KitchenSteps.SaveAt(2, 1, unseen: [tea]), Menu.Noon, Menu.Prefs(strings: Language(language))));
        // The event progress goes into the data folder before Restart, so that the restarted game
        // loads it.
        KitchenSteps.WriteEventSave(player.DataFolder, 52, 3);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.PlayEventLevel(52, "Restaurant52");
        player.WaitForPlay();
        player.StepUntil(() => Has<WaterFoodTutorialPanel>(player), 60 * 90, "the first drink's spotlight");
        player.RunSeconds(1.5);
    }

    /// <summary>
    /// Leaves one toast on the heat until a panel comes up. FoodTossId is marked as completed only
    /// for the no-burn stage, so there the burnt toast leads to the broken rule's panel and not to
    /// the lesson about tossing food.
    /// </summary>
    static void BurnToast(SpotlightWatch watch, string language, bool noBurnStage)
    {
        // Past levels 1-1 and 1-2 (on a no-burn stage: level 1-2's third, its rule explained), toast left to burn.
        var save = new GameData
        {
            energy = GameData.MaxEnergy,
            hasClaimLoginReward = 1,
            levelStates = noBurnStage
                ? [new LevelState { chapterId = 1, id = 1, level = 3 }, new LevelState { chapterId = 1, id = 2, level = 2 }]
                : [new LevelState { chapterId = 1, id = 1, level = 1 }, new LevelState { chapterId = 1, id = 2, level = 1 }],
            completedTutorials = [DataController.FirstTutorialId, 111112, MainMenuController.RestaurantTutorialId, TutorialEvents.PlayButtonId,
                TutorialEvents.TimeLimitId, .. noBurnStage ? new[] { TutorialEvents.FoodTossId } : [], .. Menu.BoosterTutorials],
        };
        using var player = watch.Attach(Player.FromSave(save, Menu.Noon, Menu.Prefs(strings: Language(language))));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        player.LaunchLevelFromMenu(noBurnStage ? 2 : 3);
        bool started = false;
        // Ends on either panel; which of the two was due is settled by the way's Meets in the
        // theory.
        for (int frame = 0; frame < 60 * 60 && !Has<FoodTossTutorialPanel>(player) && !Has<ConditionViolatePanelController>(player); frame++)
        {
            // The rule's explanation and a new dish's spotlight are tapped away.
            if (player.FindOnScreen(TipButton) is not null || player.FindOnScreen("Button") is not null)
            {
                // The button is looked up again after the pause, because it may have gone in those
                // 0.6 seconds and tapping a missing one would fail.
                player.RunSeconds(0.6);
                if (player.FindOnScreen(TipButton) is not null) player.TapOnScreen(TipButton);
                else if (player.FindOnScreen("Button") is not null) player.TapOnScreen("Button");
            }
            else if (!started && player.World.FindObjectOfType<GameController>()?.isPlaying == true)
            {
                // Tapped once only, which started ensures. Later passes just step the game, so
                // nobody takes the toast off and it burns.
                player.TapOnScreen("BreadBasket");
                started = true;
            }

            player.Step();
        }

        // Also reached when the 3600 passes run out; the description then tells where the player
        // got stuck.
        Assert.True(Has<FoodTossTutorialPanel>(player) || Has<ConditionViolatePanelController>(player), player.Describe());
        player.RunSeconds(1);
    }
}
