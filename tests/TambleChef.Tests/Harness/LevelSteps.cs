using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Harness;

/// <summary>A player's way into a level and through its end, by taps on what is on screen.</summary>
public static class LevelSteps
{
    public const string Restaurant1 = "Restaurant1";

    /// <summary>The harness clock's start: stamps of the save are taken from it, so no energy comes back at the start.</summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 10, 0, 0, TimeSpan.Zero);

    public static double SecondsSince2000(DateTimeOffset at) => (at.UtcDateTime - new DateTime(2000, 1, 1)).TotalSeconds;

    /// <summary>Add customers, add seconds, second chance.</summary>
    public static readonly int[] ContinueBoosters = [100100, 100200, 100300];

    /// <summary>The button of a game-event overlay (a one-time tip); a player taps it away.</summary>
    public const string TipButton = "Button";

    /// <summary>
    /// A save past restaurant 1's tutorial level, with the stages cleared per level of restaurant 1 (levels not
    /// named have none). The map's Play then launches the first level not ahead of the last one.
    /// </summary>
    public static GameData Save(int energy = GameData.MaxEnergy, int ruby = 0, params (int Level, int Stages)[] stages)
    {
        var save = new GameData
        {
            energy = energy,
            energyTimeStamp = SecondsSince2000(Start),
            ruby = ruby,
            pbLevel = 1,
            gameResultRecords = [-1, -1, -1, -1, -1],
            levelStates = stages.Select(s => new LevelState(1, s.Level) { level = s.Stages }).ToArray(),
            // Level 1-2 already played once: its tutorial scene and its Play-button pointer are behind the player.
            // The map's booster lessons and restaurant 1's level-6 step are behind the player too.
            completedTutorials = [DataController.FirstTutorialId, 111112, TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId, 62, .. MenuSteps.BoosterTutorials],
            // The continue boosters' first-time gifts taken, none in stock: an offer is the buy-or-watch pop-up.
            itemStates = ContinueBoosters.Select(id => new ItemState { id = id, quantity = 0, hasClaimFree = true }).ToArray(),
        };
        return save.WithOpenedKeyBoxes();
    }

    /// <summary>Levels 1-1 and 1-2 cleared: Play launches level 1-3, a 100-second stage of 40 coins.</summary>
    public static GameData SaveBeforeLevel3(int energy = GameData.MaxEnergy, int ruby = 0) =>
        Save(energy, ruby, (1, 3), (2, 3));

    /// <summary>
    /// The App started on this save at <see cref="Start"/>, for a player who has taken today's login reward (so
    /// the menu opens without it) and with these settings stored. The settings go through the preference store
    /// and a restart, as the App reads its sound settings when it starts.
    /// </summary>
    public static Player Launch(GameData save, params (string Key, object Value)[] settings)
    {
        var player = Player.FromSave(save, Start);
        var prefs = player.World.Ports.Preferences;
        prefs.SetInt("last_received_date", Start.UtcDateTime.DayOfYear);
        foreach (var (key, value) in settings)
        {
            if (value is float f)
            {
                prefs.SetFloat(key, f);
            }
            else
            {
                prefs.SetInt(key, (int)value);
            }
        }

        player.Restart();
        return player;
    }

    /// <summary>
    /// A save at level 2 of restaurant <paramref name="chapter"/>: every level of the restaurants before it cleared
    /// and rewarded (so its keys open it), and its first level cleared.
    /// </summary>
    public static GameData SaveInRestaurant(int chapter, int energy = GameData.MaxEnergy)
    {
        var save = Save(energy);
        var levels = TambleChef.Tests.Game.Core.BuiltInContent.Levels();
        save.levelStates = levels.Where(l => l.Chapter < chapter).Select(l => new LevelState(l.Chapter, l.Id) { level = 3 })
            .Append(new LevelState(chapter, 1) { level = 3 }).ToArray();
        save.restaurantRewardRecords = Enumerable.Range(1, chapter).Select(c => c < chapter ? 1 : 0).ToArray();
        return save;
    }

    /// <summary>On the main menu: a restaurant's pop-up and its Play, on to its level scene.</summary>
    public static void LaunchFromMenu(this Player player, int chapter, string scene) =>
        player.OpenAndPlay("Restaurant" + chapter, scene);

    /// <summary>From the login: the main menu, restaurant 1's pop-up and its Play, on to the level scene.</summary>
    public static void PlayRestaurant1(this Player player)
    {
        player.PlayFromLogin(SceneNames.MainMenu);
        player.LaunchFromMenu();
    }

    /// <summary>On the main menu: restaurant 1's pop-up and its Play, on to the level scene.</summary>
    public static void LaunchFromMenu(this Player player)
    {
        player.ClearMenu();
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        // Play is ignored while the map still scrolls to its focus (a long map takes longer): tap again, as a player does.
        for (var tries = 0; tries < 3 && player.Scene != Restaurant1 && player.Shows("BtnPlay"); tries++)
        {
            player.Tap("BtnPlay");
            for (var frame = 0; frame < 60 && player.Scene != Restaurant1; frame++)
            {
                player.Step();
            }
        }

        player.WaitForScene(Restaurant1);
    }

    /// <summary>On the main menu: an event restaurant's map, opened by its menu button.</summary>
    public static void OpenEventMap(this Player player, int chapter = 51)
    {
        player.RunSeconds(1);
        player.Tap("BtnEvent" + chapter);
        player.RunSeconds(1);
    }

    /// <summary>From the login: an event restaurant's map and its Play, on to the event level.</summary>
    public static void PlayEvent(this Player player, int chapter = 51)
    {
        player.PlayFromLogin(SceneNames.MainMenu);
        player.OpenEventMap(chapter);
        player.Tap("BtnPlay");
        player.WaitForScene("Restaurant" + chapter);
    }

    /// <summary>On the main menu: restaurant 1's pop-up, a tap on the level's button of its map, and its Play.</summary>
    public static void LaunchLevelFromMenu(this Player player, int levelId)
    {
        player.RunSeconds(1);
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        player.TapLevelButton(levelId);
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        player.WaitForScene(Restaurant1);
    }

    /// <summary>
    /// On the main menu: restaurant 1's pop-up, level 3 of its map, its double-coin booster switched on, and its Play
    /// tapped; the booster helper may still ask before the level starts.
    /// </summary>
    public static void TapPlayOnLevel3WithDoubleCoin(this Player player)
    {
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        var level = player.Look().Elements.Last(e => e.Name == "LevelIndex" && e.Text == "3");
        player.TapAt(level.CenterX, level.CenterY);
        player.RunSeconds(0.5);
        var doubleCoin = player.Look().Elements.Where(e => e.Name == "Toggle").OrderBy(e => e.X).ElementAt(1);
        player.TapAt(doubleCoin.CenterX, doubleCoin.CenterY);
        player.RunSeconds(0.3);
        player.Tap("BtnPlay");
        player.RunSeconds(0.5);
    }

    /// <summary>Plays on, tapping tips away, until one of these is on screen.</summary>
    public static void PlayUntilShown(this Player player, int maxSeconds, params string[] names)
    {
        player.StepUntil(() =>
        {
            if (names.Any(player.Shows))
            {
                return true;
            }

            if (player.Shows(TipButton))
            {
                player.Tap(TipButton);
            }

            return false;
        }, maxSeconds * 60, string.Join(" or ", names));
    }

    /// <summary>Lets the clock run out without serving; stops when a continue offer shows.</summary>
    public static void WaitOutTheTimer(this Player player) =>
        player.PlayUntilShown(200, Offers.Gift, Offers.Buy, Offers.Use);

    /// <summary>Once the level plays (its tip closed): Pause, Exit, Quit, as a player leaves a level.</summary>
    public static void QuitLevelByPause(this Player player)
    {
        player.PlayUntilShown(10, "BtnPause");
        if (player.Shows(TipButton)) player.Tap(TipButton);
        player.RunSeconds(1);
        player.Tap("BtnPause");
        player.RunSeconds(1);
        player.Tap("BtnExit");
        player.RunSeconds(1);
        player.Tap("BtnQuit");
    }

    /// <summary>Lets the clock run out and refuses the continue offer: the lose panel.</summary>
    public static void LoseByTime(this Player player)
    {
        player.WaitOutTheTimer();
        player.RefuseOffer();
        player.PlayUntilShown(5, Results.Replay);
    }

    /// <summary>
    /// Refuses the continue offer that has opened, by the close button of its pop-up, and waits for the pop-up to
    /// go. The first-time gift has no close button: it is claimed, and the use pop-up that follows is closed.
    /// </summary>
    public static void RefuseOffer(this Player player) => RefuseOffer(player.Shows, player.TapOnScreen, player.Step, player.Describe);

    /// <summary>As <see cref="RefuseOffer(Player)"/>, in a world built by a test, through the view's hit test.</summary>
    public static void RefuseOffer(this TestWorld world) => RefuseOffer(world.Shows, world.Tap, world.Step, world.Describe);

    private static void RefuseOffer(Func<string, bool> shows, Action<string> tap, Action<int> step, Func<string> describe)
    {
        bool Open() => shows(Offers.Buy) || shows(Offers.Use);

        void Until(Func<bool> done, string what)
        {
            for (var frame = 0; !done(); frame++)
            {
                if (frame >= 60)
                {
                    throw new Xunit.Sdk.XunitException($"{what} not within a second; on screen: {describe()}");
                }

                step(1);
            }
        }

        Until(() => Open() || shows(Offers.Gift), "A continue offer");
        if (!Open())
        {
            tap(Offers.Gift);
            Until(() => shows(Offers.Use), "The use pop-up after the gift");
        }

        tap(Offers.Close);
        Until(() => !Open(), "The offer's pop-up gone");
    }

    /// <summary>
    /// Cooks in restaurant 1 until the level has a result, as a player who looks at the orders: serve a wanted dish,
    /// pour wanted coffee, spread a wanted topping, take finished toast, start missing toast. It reads the kitchen
    /// and taps what is on screen; a continue offer or a result panel ends it.
    /// </summary>
    public static void CookInRestaurant1(this Player player, int maxSeconds = 300) =>
        player.Cook(Restaurant1Cook.CookOneMove, maxSeconds);

    /// <summary>From the menu: level 1-3 played and won, Continue, and back on the menu until the login reward shows.</summary>
    public static void WinLevel3UntilTheLoginReward(this Player player)
    {
        player.LaunchLevelFromMenu(3);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => player.Shows("popup_login_reward"), 60 * 5, "the login reward");
    }

    /// <summary>As <see cref="CookInRestaurant1"/>, but the player stops cooking once <paramref name="stop"/> holds.</summary>
    public static void CookInRestaurant1Until(this Player player, Func<bool> stop, int maxSeconds = 300) =>
        player.Cook(Restaurant1Cook.CookOneMove, maxSeconds, stop);

    /// <summary>The same in event restaurant 51, the pizzeria: dough, sauce and cheese on a pizza plate, into the oven, out to the customer.</summary>
    public static void CookInRestaurant51(this Player player, int maxSeconds = 300) =>
        player.Cook(BakeOneMove, maxSeconds);

    /// <summary>As <see cref="CookInRestaurant51"/>, but the player stops baking once <paramref name="stop"/> holds.</summary>
    public static void CookInRestaurant51Until(this Player player, Func<bool> stop, int maxSeconds = 300) =>
        player.Cook(BakeOneMove, maxSeconds, stop);

    private static void Cook(this Player player, Func<Player, bool> move, int maxSeconds, Func<bool>? stop = null)
    {
        player.StepUntil(() =>
        {
            if (stop?.Invoke() == true || player.Shows(Results.Continue) || player.Shows(Results.Replay)
                || player.Shows(Offers.Buy) || player.Shows(Offers.Use) || player.Shows(Offers.Gift))
            {
                return true;
            }

            if (player.Shows(TipButton))
            {
                player.Tap(TipButton);
                return false;
            }

            if (player.Level() is { isPlaying: true } && !move(player))
            {
                player.Step(4);
            }

            return false;
        }, maxSeconds * 60, "A result of the level");
    }

    private static bool BakeOneMove(this Player player)
    {
        var waiting = FindAll<CustomerController>().Where(c => c.isWaiting).ToList();
        int Wanted(int id) => waiting.Sum(c => c.foodOrders.Count(f => f == id));
        var oven = FindAll<PizzaMachine>().First();
        if (oven.state == MachineStates.Completed && Wanted(oven.activeFoodId) > 0)
        {
            return player.TapObject(oven.GameObject.Name);
        }

        var plates = FindAll<PizzaPlate>().Where(p => p.GameObject.ActiveInHierarchy).ToList();
        var pizzas = KitchenFiles.BuiltIn.Kitchen("Restaurant51").dishes.Where(d => d.order && d.ingredientIds[0] == Restaurant51.Dough).Select(d => d.foodId).ToHashSet();
        foreach (var plate in plates)
        {
            switch (plate.activeFood?.FoodId)
            {
                case { } id when pizzas.Contains(id) && oven.state == MachineStates.Standby:
                    return player.TapObject(plate.GameObject.Name);
                case Restaurant51.Dough:
                    return player.TapObject("Jar" + Restaurant51.Sauce);
                case Restaurant51.Dough + Restaurant51.Sauce:
                    return player.TapObject("Jar" + Restaurant51.Cheese);
            }
        }

        var inHand = plates.Count(p => p.activeFood is not null) + (oven.state is MachineStates.Working or MachineStates.Completed ? 1 : 0);
        if (plates.Any(p => p.activeFood is null) && pizzas.Sum(Wanted) > inHand)
        {
            return player.TapObject("DoughBox");
        }

        return false;
    }

    private static bool TapObject(this Player player, string name)
    {
        if (!player.Shows(name))
        {
            return false;
        }

        player.Tap(name);
        return true;
    }

    private static IReadOnlyList<T> FindAll<T>() where T : class => TambleChef.Engine.Objects.EngineObject.FindObjectsOfType<T>();

    /// <summary>The level controller of the running scene, to read (never to set).</summary>
    public static GameController? Level(this Player player) => TambleChef.Engine.Objects.EngineObject.FindObjectOfType<GameController>();

    /// <summary>Names of the continue offers' buttons.</summary>
    public static class Offers
    {
        public const string Gift = "BtnClaim";
        public const string Buy = "BtnBuyAndUse";
        public const string Video = "BtnWatchVideo";
        public const string Use = "BtnUseItem";
        public const string Close = "BtnClose";
        public const string RubyShopPack1 = "BtnBuyRubyPack1";
        public const string RubyShopPack2 = "BtnBuyRubyPack2";
    }

    /// <summary>Names of the result panels' buttons.</summary>
    public static class Results
    {
        public const string Replay = "BtnReplay";
        public const string MainMenu = "BtnMainMenu";
        public const string Continue = "ContinueBtn";
        public const string DoubleGold = "VideoRewardBtn";
    }
}
