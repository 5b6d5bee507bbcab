using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The menu screens, menu tutorials and level hints a player meets, each reached by taps from the App's start in
/// a chosen language and left on screen.
/// </summary>
internal static class MenuScreenStops
{
    public static readonly string[] Names =
    [
        "upgrade-tab", "upgrade-tab-name", "level-detail", "restaurant-tutorial", "play-tutorial", "replay-tutorial", "booster-tutorial",
        "languages", "save-progress", "settings", "food-hint", "combo-hint", "combo-words", "ice-cream-kitchen", "tea-kitchen",
        "stage-pictures", "key-box-tutorial",
    ];

    static Dictionary<string, string> Language(string language) => PopUpStops.Language(language);

    public static Player Reach(string stop, string language) => stop switch
    {
        "upgrade-tab" => UpgradeTab(language),
        "upgrade-tab-name" => UpgradeTabOf(12, "BtnMachineUpgrade", language, 11210),
        "level-detail" => LevelDetail(language),
        "restaurant-tutorial" => RestaurantTutorial(language),
        "play-tutorial" => PlayTutorial(language),
        "replay-tutorial" => ReplayTutorial(language),
        "booster-tutorial" => BoosterTutorial(language),
        "languages" => Languages(language),
        "save-progress" => SaveProgress(language),
        "settings" => Settings(language),
        "food-hint" => Hint(6, 1, "Restaurant3_1", "PastaTutorial_food", language),
        "combo-hint" => Hint(1, 2, "Restaurant1_2", "BreadTutorial", language),
        "combo-words" => Hint(1, 2, "Restaurant1_2", "ComboTutorial", language),
        "ice-cream-kitchen" => Hint(3, 1, "Restaurant9_1", "IceCreamMachineTut", language),
        "tea-kitchen" => Hint(4, 1, "Restaurant10_1", "KebabOrderTutorial", language),
        "stage-pictures" => StagePictures(language),
        "key-box-tutorial" => KeyBoxTutorial(language),
        _ => throw new ArgumentOutOfRangeException(nameof(stop), stop, null),
    };

    /// <summary>Restaurant 1's pop-up on its appliance tab.</summary>
    public static Player UpgradeTab(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2, gold: 5000), strings: Language(language));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnMachineUpgrade");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>
    /// A restaurant's pop-up on one of its upgrade tabs, every level of it won so every item is open, the item
    /// named (when one is) tapped.
    /// </summary>
    public static Player UpgradeTabOf(int chapter, string tab, string language, int item = 0)
    {
        var levels = KitchenSteps.Restaurants().First(r => r.id == chapter).levelProgressLock[^1];
        var save = KitchenSteps.SaveAt(chapter, 1).Cleared(chapter, levels, 1);
        save.gold = 5000;
        var ints = new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = Menu.ZoneOf(chapter) };
        var player = Menu.ToMenu(save, ints: ints, strings: Language(language));
        player.ClearMenu();
        player.ScrollToRestaurant(chapter);
        player.Tap("Restaurant" + chapter);
        player.RunSeconds(1);
        player.Tap(tab);
        // Each item's box opens the first time its tab shows.
        player.RunSeconds(1.5);
        if (item != 0)
        {
            player.Tap("Item" + item);
            player.RunSeconds(0.5);
        }

        return player;
    }

    /// <summary>Restaurant 1's map with level 3 (two of its stages cleared) chosen: the level's detail pane.</summary>
    public static Player LevelDetail(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 4, stages: 2), strings: Language(language));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.TapLevelButton(3);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Levels 1 to 4 won, level 5 with its first stage: its second stage asks for dishes within 12 customers, none left unserved.</summary>
    public static GameData SecondStageOfLevel5()
    {
        var save = Menu.Save(clearedUpTo: 4);
        save.levelStates = [.. save.levelStates, new LevelState(1, 5) { Level = 1 }];
        return save.WithOpenedKeyBoxes();
    }

    /// <summary>Restaurant 1's map with level 5's second stage chosen: its goal, limit and rule in the detail pane.</summary>
    public static Player StagePictures(string language)
    {
        var player = Menu.ToMenu(SecondStageOfLevel5(), strings: Language(language));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.TapLevelButton(5);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Three levels won: restaurant 1's map on level 4, a free-boost level, its Play turned into the video offer.</summary>
    public static Player FreeBoostPlay(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 3), strings: Language(language));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Levels 1 to 4 won and level 5's key stage won: back on the menu the key fills the box, and its pointer shows.</summary>
    public static Player KeyBoxTutorial(string language)
    {
        var save = Menu.Save(clearedUpTo: 0, ruby: 0);
        save.levelStates = Enumerable.Range(1, 4).Select(l => new LevelState(1, l) { Level = 1 }).ToArray();
        var player = Menu.ToMenu(save, strings: Language(language));
        player.LaunchLevelFromMenu(5);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => player.Shows("MysteryBoxTutorialPanel(Clone)") || player.Shows("Mask"), 60 * 10, "the key box tutorial");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>A new player back on the menu after the first tutorial level.</summary>
    public static Player AfterTheFirstLevel(string language)
    {
        var player = Player.NewGame(Menu.Prefs(strings: Language(language)));
        player.WinTheFirstLevelToMenu();
        return player;
    }

    /// <summary>The menu's pointer at restaurant 1 after the first level.</summary>
    public static Player RestaurantTutorial(string language)
    {
        var player = AfterTheFirstLevel(language);
        player.StepUntil(() => player.Shows("BtnTutorial"), what: "the restaurant tutorial");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Its tap: restaurant 1's map, and the pointer at Play.</summary>
    public static Player PlayTutorial(string language)
    {
        var player = RestaurantTutorial(language);
        player.TapOnScreen("BtnTutorial");
        player.StepUntil(() => player.FindOnScreen("PlayFocus") is not null, 60 * 5, "the Play pointer");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Levels 1 to 5 won whole, level 6 with its first stage: the map points at level 6 to play its next stage.</summary>
    public static Player ReplayTutorial(string language)
    {
        var save = Menu.Save(clearedUpTo: 5, stages: 3, gold: 0);
        save.levelStates = [.. save.levelStates, new LevelState(1, 6) { Level = 1 }];
        var player = Menu.ToMenu(save, strings: Language(language));
        player.Tap("Restaurant1");
        player.StepUntil(() => player.Shows("Mask"), 120, "the level-6 pointer");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-3 on the map with the booster lessons still to come: the pointer at the money bag to get.</summary>
    public static Player BoosterTutorial(string language)
    {
        var player = Menu.ToMenu(Menu.Fresh(clearedUpTo: 2, ruby: 0), strings: Language(language));
        player.Tap("Restaurant1");
        player.StepUntil(() => player.Shows("Mask"), 120, "the booster pointer");
        player.RunSeconds(1);
        return player;
    }

    public static Player Settings(string language, bool signedIn = false)
    {
        var player = Menu.ToMenu(Menu.Save(), ints: signedIn ? new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 } : null,
            strings: Language(language));
        player.OpenSettings();
        return player;
    }

    public static Player Languages(string language)
    {
        var player = Settings(language);
        player.Tap("BtnLanguage");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>A signed-in player's "Save progress".</summary>
    public static Player SaveProgress(string language)
    {
        var player = Settings(language, signedIn: true);
        player.Tap("BtnSaveProgress");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>A tutorial level played from its map, its hints followed up to the one named.</summary>
    public static Player Hint(int chapter, int level, string scene, string hint, string language)
    {
        var ints = new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = Menu.ZoneOf(chapter) };
        var player = Menu.ToMenu(KitchenSteps.SaveAt(chapter, level), ints: ints, strings: Language(language));
        player.PlayLevel(chapter, level, scene);
        player.FollowHintsUpTo(hint);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Taps the scripted tutorial's hints, and the explanations between them, until the one named shows.</summary>
    public static void FollowHintsUpTo(this Player player, string hint)
    {
        var shown = player.FollowHints(h =>
        {
            if (h.Name == hint)
                return false;
            player.RunSeconds(0.5);
            return true;
        });
        if (!shown)
            throw new Xunit.Sdk.XunitException($"The hint {hint} did not show");
    }
}
