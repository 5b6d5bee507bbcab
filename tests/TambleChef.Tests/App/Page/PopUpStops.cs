using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The pop-ups a newcomer meets, each reached by taps from the App's start in a chosen language, left open on
/// screen: the player is handed over with the pop-up settled.
/// </summary>
internal static class PopUpStops
{
    public static readonly string[] Names =
    [
        "win", "lose", "booster", "reward", "login-reward", "pause", "key-box-reward",
        "starter-pack", "pack-offer", "seasonal-offer", "shop-rubies", "time-out-gift", "second-chance-gift", "daily-reward",
        "key-panel", "piggy-bank", "lose-on-rule", "win-extra-job", "shop-packs", "quests", "event-lose", "daily-claimed",
        "shop-boosters", "free-booster", "free-booster-taken",
        "event-win", "locked-booster", "side-menu",
    ];

    public static readonly string[] Languages = ["English", "Japanese"];

    /// <summary>The launch setting that starts the App in this language.</summary>
    internal static Dictionary<string, string> Language(string language) => new() { [LanguagesPanel.LanguageKey] = language };

    public static Player Reach(string stop, string language) => stop switch
    {
        "win" => FirstWin(language),
        "lose" => Lost(language),
        "booster" => BoosterHelper(language),
        "reward" => DailyReward(language),
        "login-reward" => LoginReward(language),
        "pause" => Paused(language),
        "key-box-reward" => KeyBoxReward(language),
        "starter-pack" => StarterPack(language),
        "pack-offer" => PackOffer(language),
        "seasonal-offer" => SeasonalOffer(language),
        "shop-rubies" => ShopRubies(language),
        "shop-packs" => ShopPacks(language),
        "time-out-gift" => TimeOutGift(language),
        "second-chance-gift" => SecondChanceGift(language),
        "daily-reward" => DailyRewardDays(language),
        "key-panel" => KeyPanel(language),
        "piggy-bank" => PiggyBank(language),
        "lose-on-rule" => LostOnTheRule(language),
        "win-extra-job" => ExtraJobWon(language),
        "quests" => Quests(language),
        "shop-boosters" or "free-booster" or "free-booster-taken" => ShopStops.Reach(stop, language),
        "event-lose" => EventLost(language),
        "daily-claimed" => DailyRewardClaimed(language),
        "event-win" => EventWon(language),
        "locked-booster" => LockedBooster(language),
        "side-menu" => SideMenu(language),
        _ => throw new ArgumentOutOfRangeException(nameof(stop), stop, null),
    };

    /// <summary>The first tutorial level won: its win panel.</summary>
    public static Player FirstWin(string language)
    {
        var player = Player.NewGame(Menu.Prefs(strings: Language(language)));
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        Assert.True(player.PlayRestaurant1Level());
        player.RunSeconds(3);
        return player;
    }

    /// <summary>Level 1-3 on the map after 1-2, its clock run out and the continue offer refused: the lose panel.</summary>
    public static Player Lost(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2), strings: Language(language));
        player.LaunchLevelFromMenu(3);
        player.LoseByTime();
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Level 1-3 with a double-coin booster chosen on the map, paused: the pause panel.</summary>
    public static Player Paused(string language)
    {
        var save = Menu.Save(clearedUpTo: 2);
        save.itemStates = [new ItemState((int)ItemType.Double_Coin, 2), new ItemState((int)ItemType.Anti_OverCook, 1)];
        var player = Menu.ToMenu(save, strings: Language(language));
        player.RunSeconds(1);
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        player.TapLevelButton(3);
        player.RunSeconds(0.5);
        // The booster helper's "Use it" chooses the money bag and leaves the map open.
        player.Tap("BtnPlay");
        player.RunSeconds(1.5);
        player.TapOnScreen("BtnEquip");
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.WaitForScene(Restaurant1);
        player.PlayUntilShown(10, "BtnPause");
        player.RunSeconds(4);
        if (player.Shows(TipButton))
            player.Tap(TipButton);
        player.RunSeconds(1);
        player.TapOnScreen("BtnPause");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>Play on a level that suggests a booster the player holds: the booster helper.</summary>
    public static Player BoosterHelper(string language)
    {
        var save = Menu.Save(clearedUpTo: 10, stages: 3, gold: 0, ruby: 0, tutorials: DetailPanelController.LevelSixTutorialId);
        save.itemStates = [new ItemState((int)ItemType.Double_Coin, 1)];
        var player = Menu.ToMenu(save, strings: Language(language));
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>The daily reward of a fresh day, its first day claimed: the reward pop-up.</summary>
    public static Player DailyReward(string language)
    {
        var save = Menu.Save(clearedUpTo: 6, stages: 2);
        var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [DailyRewardController.LastReceivedDateKey] = Menu.Noon.DayOfYear - 1 },
            strings: Language(language));
        player.StepUntil(() => player.Shows("daily_frame"), 60 * 5, "the daily reward");
        player.RunSeconds(1);
        var day = player.Look().Elements.First(e => e.Name == "DailyDay(Clone)" || e.Name.StartsWith("DailyDay", StringComparison.Ordinal));
        player.TapAt(day.CenterX, day.CenterY);
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>
    /// Every level of restaurant 1 cleared, so its keys fill the key box at the map's last gate: the map scrolled
    /// down to it as a player does, and the box tapped: its reward pop-up.
    /// </summary>
    public static Player KeyBoxReward(string language)
    {
        var last = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: last, stages: 3), ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = 0 },
            strings: Language(language));
        player.Tap(Restaurant1);
        player.RunSeconds(2);
        player.TapKeyBox();
        player.StepUntil(() => player.Shows("ClaimSingle"), 60 * 6, "the key box reward");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Signed in, level 1-3 won and back on the menu: the login reward.</summary>
    public static Player LoginReward(string language)
    {
        var save = Menu.Save(clearedUpTo: 2, ruby: 0);
        var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 }, strings: Language(language));
        player.WinLevel3UntilTheLoginReward();
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-7 played, the starter pack's window running: its button on the menu, tapped.</summary>
    public static Player StarterPack(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7),
            floats: new Dictionary<string, float> { [TambleChef.Game.Shop.StarterPackController.STARTER_PACK_HASH] = (float)SecondsSince2000(Menu.Noon) },
            strings: Language(language));
        player.Tap("BtnStarterPack");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>A player who has spent once: the timed offer's icon on the menu, tapped.</summary>
    public static Player PackOffer(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7),
            floats: new Dictionary<string, float> { [TambleChef.Game.Shop.IAPPackHelper.IAP_VALUE] = 1f }, strings: Language(language));
        player.Tap("OriginPackIcon");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>In December, from level 1-12 on: the seasonal offer opens by itself over the menu.</summary>
    public static Player SeasonalOffer(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 12), now: Menu.Noon.AddMonths(9), strings: Language(language));
        player.StepUntil(() => player.Shows(TambleChef.Game.Shop.Scenes.SeasonalKit.SeasonPanelName), 60 * 3, "the seasonal offer");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>The menu's shop, its rubies tab.</summary>
    public static Player ShopRubies(string language) => ShopTab(language, "BtnTabRubies");

    /// <summary>The menu's shop, its packs tab.</summary>
    public static Player ShopPacks(string language) => ShopTab(language, "BtnTabPackages");

    static Player ShopTab(string language, string tab)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7), strings: Language(language));
        player.Tap("BtnShop");
        player.RunSeconds(1);
        player.Tap(tab);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-3's clock run out for the first time: the gift of extra time.</summary>
    public static Player TimeOutGift(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2), strings: Language(language));
        player.LaunchLevelFromMenu(3);
        player.WaitOutTheTimer();
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-8's first stage, where nothing may burn: one toast left in the toaster until it burns.</summary>
    public static Player BurnOnLevel8(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7, tutorials: DetailPanelController.LevelSixTutorialId), strings: Language(language));
        player.RunSeconds(1);
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        player.TapLevelButton(8);
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        // The menu suggests an upgrade first; the player carries on.
        player.StepUntil(() => player.Shows("BtnContinue"), 60 * 3, "the upgrade suggestion");
        player.Tap("BtnContinue");
        player.WaitForScene(Restaurant1);
        player.PlayUntilShown(10, "BtnPause");
        player.StepUntil(() => player.Level() is { isPlaying: true }, 60 * 10, "the level playing");
        var bread = TambleChef.Engine.Objects.EngineObject.FindObjectsOfType<TambleChef.Game.Appliances.IngredientHolder>()
            .First(h => h.machines.Any(m => m is TambleChef.Game.Appliances.BreadMachine));
        player.TapObject(bread.GameObject);
        player.PlayUntilShown(120, Offers.Gift, Offers.Buy, Offers.Use);
        return player;
    }

    /// <summary>The toast burnt on a stage where nothing may burn, for the first time: the second-chance gift.</summary>
    public static Player SecondChanceGift(string language)
    {
        var player = BurnOnLevel8(language);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>The toast burnt on a stage where nothing may burn and the second chance refused: the lose panel.</summary>
    public static Player LostOnTheRule(string language)
    {
        var player = BurnOnLevel8(language);
        player.RefuseOffer();
        player.PlayUntilShown(5, Results.Replay);
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Level 1-5 cleared with all three stages, its extra job played and won: the win panel.</summary>
    public static Player ExtraJobWon(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 5, stages: 3), strings: Language(language));
        player.LaunchLevelFromMenu(5);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.Continue);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>The daily reward of a fresh day, open over the menu with its seven days.</summary>
    public static Player DailyRewardDays(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 6, stages: 2),
            ints: new Dictionary<string, int> { [DailyRewardController.LastReceivedDateKey] = Menu.Noon.DayOfYear - 1 }, strings: Language(language));
        player.StepUntil(() => player.Shows("daily_frame"), 60 * 5, "the daily reward");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Past restaurant 2's first level, so the quests are open: the quest panel from its menu button.</summary>
    public static Player Quests(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7).Cleared(2, 1), strings: Language(language));
        player.RunSeconds(2);
        player.Tap("BtnQuest");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>The first event level played from the menu, its clock run out: the event's lose panel.</summary>
    public static Player EventLost(string language)
    {
        var player = Menu.ToMenu(SaveBeforeLevel3(energy: 3), strings: Language(language));
        player.OpenAndPlay("BtnEvent51", "Restaurant51");
        player.LoseByTime();
        player.RunSeconds(2);
        return player;
    }

    /// <summary>The first event level played from the menu and won: the event's win panel.</summary>
    public static Player EventWon(string language)
    {
        var player = Menu.ToMenu(SaveBeforeLevel3(energy: 3), strings: Language(language));
        player.OpenAndPlay("BtnEvent51", "Restaurant51");
        player.CookInRestaurant51();
        player.PlayUntilShown(10, Results.Continue);
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Level 1-2 done, restaurant 1's pop-up and a booster still locked tapped: its message.</summary>
    public static Player LockedBooster(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2), strings: Language(language));
        player.RunSeconds(1);
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        var locked = player.Look().Elements.Last(e => e.Label == "item_locked" && e.IsOnScreen());
        player.TapAt(locked.CenterX, locked.CenterY);
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-6 at two stages: the side menu open, its daily reward's button showing today.</summary>
    public static Player SideMenu(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 6, stages: 2), strings: Language(language));
        player.OpenSideMenu();
        return player;
    }

    /// <summary>Today's gift taken, the daily reward opened again from the side menu.</summary>
    public static Player DailyRewardClaimed(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 6, stages: 2), strings: Language(language));
        player.OpenSideMenu();
        player.Tap("BtnDailyReward");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Three levels won, the map scrolled down to its first key box and the box tapped: the key pop-up.</summary>
    public static Player KeyPanel(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 3), strings: Language(language));
        player.Tap(Restaurant1);
        player.RunSeconds(2);
        player.ScrollToKeyBox();
        player.Tap("KeyBox");
        player.StepUntil(() => player.Shows("Continue"), 60 * 3, "the key pop-up");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Level 1-7 played, the starter pack's window running: the settings opened from the menu's side menu.</summary>
    public static Player Settings(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7),
            floats: new Dictionary<string, float> { [TambleChef.Game.Shop.StarterPackController.STARTER_PACK_HASH] = (float)SecondsSince2000(Menu.Noon) },
            strings: Language(language));
        player.RunSeconds(1);
        player.OpenSettings();
        player.RunSeconds(1);
        return player;
    }

    /// <summary>The piggy bank's button on the menu, tapped: its panel.</summary>
    public static Player PiggyBank(string language)
    {
        var save = Menu.Save(clearedUpTo: 7, tutorials: TambleChef.Game.Shop.StarterPackPanelController.PiggyBankIntroTutorial);
        save.pbRuby = 40;
        save.pbTimeDuration = 3 * 86400;
        save.pbTimeStamp = SecondsSince2000(Menu.Noon);
        var player = Menu.ToMenu(save, strings: Language(language));
        player.Tap("PiggyBankBtn");
        player.RunSeconds(1.5);
        return player;
    }
}
