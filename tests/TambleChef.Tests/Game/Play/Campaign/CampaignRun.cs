using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Play.Bot;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play.Campaign;

/// <summary>Why a level was played.</summary>
internal enum PlayKind
{
    /// <summary>The level's stage 1, to move on (a lost one played again too).</summary>
    Progress,

    /// <summary>A further stage of a won level, for the key it still owes (a key box waits on it).</summary>
    Key,

    /// <summary>A further stage of a won level, only for its coins: the next level counts on upgrades not yet paid for.</summary>
    Coins,
}

/// <summary>One play of a level as the campaign made it.</summary>
internal sealed record CampaignPlay(int Chapter, int Level, int Stage, PlayKind Kind, bool Won, int CoinsBefore, int CoinsAfter,
    int StepsOwned, int StepsCounted, int CountedCost, int Energy);

/// <summary>One upgrade bought on the upgrade tabs.</summary>
internal sealed record CampaignBuy(int Chapter, int AtLevel, int Id, int Level, int Price);

/// <summary>
/// The whole game played as a player plays it, through the App and its hit test: the map's next level until its stage 1
/// is won, the recommended upgrades bought on the upgrade tabs as the coins allow, a higher stage (or a won one again)
/// when the next level counts on upgrades the coins do not reach, and whatever the menu shows on the way (tutorials,
/// key boxes, rewards, offers) taken or closed. The levels are played by the sweep's bot.
/// </summary>
internal sealed class CampaignRun : IDisposable
{
    /// <summary>Plays of one level's stage 1 after which the run gives up on it.</summary>
    public const int MaxTries = 8;

    /// <summary>Coin plays made before one level, at most, before it is played at the upgrades the coins reached.</summary>
    public const int MaxCoinPlays = 40;

    public static readonly DateTimeOffset Start = new(2026, 3, 14, 10, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<int, LevelData> levels = new();

    private CampaignRun(Player player)
    {
        Player = player;
        Restaurants = KitchenSteps.Restaurants();
    }

    public Player Player { get; private set; }

    public RestaurantData[] Restaurants { get; }

    public List<CampaignPlay> Plays { get; } = [];

    public List<CampaignBuy> Buys { get; } = [];

    public TimeSpan MenuTime;
    public TimeSpan LevelTime;

    /// <summary>Where the run stopped short, when it did.</summary>
    public string? Stuck { get; private set; }

    /// <summary>Heard at each step, for a failure's story.</summary>
    public List<string> Log { get; } = [];

    /// <summary>A new player: the App on an empty folder, through "Login" into the first tutorial level.</summary>
    public static CampaignRun NewGame() => new(Player.NewGame(Start));

    /// <summary>The App on a copy of a data folder the campaign kept, at the clock it kept, through "Login" to the menu.</summary>
    public static CampaignRun OnFolder(string folder)
    {
        var (player, copy) = Launch(folder);
        var run = new CampaignRun(player) { ownsFolder = copy };
        run.Resume();
        return run;
    }

    private string? ownsFolder;

    private DataController Data => DataController.Instance ?? throw new InvalidOperationException("no data controller");

    public int Coins => Data.Gold;

    public RestaurantData Restaurant(int chapter) => Restaurants.Single(r => r.id == chapter);

    public LevelData Level(int chapter, int level)
    {
        var key = chapter * 1000 + level;
        if (!levels.TryGetValue(key, out var data))
        {
            data = JsonRecords.FromJson<LevelData>(TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_{chapter}_{level}"));
            levels[key] = data;
        }

        return data;
    }

    /// <summary>The price of each step of the recommended order, in order.</summary>
    public static List<(int Id, int Level, int Price)> PricedPath(RestaurantData r) =>
    [
        .. r.UpgradePath().Select(s => (s.Id, s.Level, r.IsMachineId(s.Id)
            ? r.GetMachine(s.Id)!.upgradePrices[Math.Clamp(s.Level - 1, 0, 2)]
            : r.ingredients.First(i => i.id == s.Id).upgradePrices[Math.Clamp(s.Level - 1, 0, 2)])),
    ];

    private int Owned(int id) => Restaurants.Any(r => r.IsMachineId(id)) ? Data.GetMachineLevel(id) : Data.GetIngredientLevel(id);

    /// <summary>How many first steps of the recommended order are owned.</summary>
    public int StepsOwned(int chapter)
    {
        var n = 0;
        foreach (var (id, level, _) in PricedPath(Restaurant(chapter)))
        {
            if (Owned(id) < level)
            {
                break;
            }

            n++;
        }

        return n;
    }

    private int CountedCost(int chapter, int steps) => PricedPath(Restaurant(chapter)).Take(steps).Sum(s => s.Price);

    private void Note(string what)
    {
        var line = $"{Player.Clock.GetUtcNow():MM-dd HH:mm} {Player.Scene} coins {SafeCoins()}: {what}";
        Log.Add(line);
        if (Environment.GetEnvironmentVariable("TAMBLECHEF_CAMPAIGN_TRACE") is { Length: > 0 } trace)
        {
            File.AppendAllText(trace, line + "\n");
        }
    }

    private int SafeCoins() => DataController.Instance?.Gold ?? -1;

    // ------------------------------------------------------------------ the first launch

    /// <summary>The first start: "Login", Play, the first tutorial level cooked through, and on to the menu.</summary>
    public void PlayFirstTutorial()
    {
        Player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        var before = 0;
        var won = Player.PlayRestaurant1Level();
        Plays.Add(new CampaignPlay(1, 1, 1, PlayKind.Progress, won, before, Coins, 0, 0, 0, Data.Energy));
        FinishLevel(won);
    }

    // ------------------------------------------------------------------ a restaurant

    /// <summary>Plays every level of the restaurant in the map's order; false when it got stuck.</summary>
    public bool PlayRestaurant(int chapter)
    {
        var r = Restaurant(chapter);
        var total = r.levelProgressLock[^1];

        // Locked by its keys: the levels still short of their key are played again for it, earliest first.
        foreach (var earlier in Restaurants.Where(e => e.id < chapter))
        {
            if (Data.GetTotalKeyGranted() >= r.keyRequired)
            {
                break;
            }

            if (!EarnKeys(earlier.id, earlier.levelProgressLock[^1] + 1))
            {
                return false;
            }
        }

        for (var level = 1; level <= total; level++)
        {
            if (Data.GetLevelState(chapter, level) > 0)
            {
                continue;
            }

            // The key box at a gate opens the next levels only with every key of its segment.
            if (Array.IndexOf(r.levelProgressLock, level - 1) >= 0 && !EarnKeys(chapter, level))
            {
                return false;
            }

            BuyUpgrades(chapter, level);
            var counted = Level(chapter, level).upgradeSteps;
            for (var coinPlays = 0; StepsOwned(chapter) < counted && coinPlays < MaxCoinPlays; coinPlays++)
            {
                if (!CoinPlay(chapter, level))
                {
                    break;
                }

                BuyUpgrades(chapter, level);
            }

            var won = false;
            for (var tries = 0; tries < MaxTries && !won; tries++)
            {
                won = PlayOnce(chapter, level, PlayKind.Progress);
                if (!won)
                {
                    BuyUpgrades(chapter, level);
                }
            }

            if (!won)
            {
                Stuck = $"{chapter}-{level}: stage 1 lost {MaxTries} times";
                return false;
            }
        }

        // The last segment's keys, and its box: the restaurant is complete.
        if (!EarnKeys(chapter, total + 1))
        {
            return false;
        }

        OpenRestaurant(chapter);
        if (InMenu && !PlayPointer)
        {
            if (Player.FindOnScreen("BtnLevelSelect") is { })
            {
                Player.TapOnScreen("BtnLevelSelect");
                Player.RunSeconds(0.5);
            }

            for (var i = 0; i < 8 && Player.LevelLabel(total) is { } last && !Player.LevelOnScreen(total); i++)
            {
                Player.DragColumn(-300);
            }

            TapKeyBox();
            if (Player.FindOnScreen("BtnLevelSelect") is not null)
            {
                Player.Back();
                Player.RunSeconds(1);
            }

            SettleMenu();
        }

        ClaimQuests();
        BuyUpgrades(chapter, total + 1);
        return true;
    }

    /// <summary>The quest panel from its menu button: every finished quest's reward claimed, and the tier's gift when it is due.</summary>
    private void ClaimQuests()
    {
        SettleMenu();
        if (!InMenu || Player.FindOnScreen("BtnLevelSelect") is not null || Player.FindOnScreen(TambleChef.Game.LiveOps.QuestViews.ButtonName) is not { Interactable: true })
        {
            return;
        }

        Player.TapOnScreen(TambleChef.Game.LiveOps.QuestViews.ButtonName);
        Player.RunSeconds(1);
        for (var i = 0; i < 8; i++)
        {
            var claim = new[] { "BtnClaim", "BtnGift" }.Select(n => Player.FindOnScreen(n)).FirstOrDefault(e => e is { Interactable: true });
            if (claim is null)
            {
                break;
            }

            Note("claims a quest reward");
            Player.TapAt(claim.CenterX, claim.CenterY);
            Player.RunSeconds(1);
            foreach (var take in new[] { "Claim", "ClaimSingle" })
            {
                if (Player.FindOnScreen(take) is { Interactable: true })
                {
                    Player.TapOnScreen(take);
                    Player.RunSeconds(1);
                }
            }
        }

        if (Player.FindOnScreen("BtnQuit") is null)
        {
            Player.Back();
            Player.RunSeconds(1);
        }

        settledAt = -1;
        SettleMenu();
    }

    /// <summary>Every level before <paramref name="before"/> played until it has given its key.</summary>
    private bool EarnKeys(int chapter, int before)
    {
        for (var level = 1; level < before; level++)
        {
            for (var tries = 0; Data.GetLevelState(chapter, level) < Math.Max(1, Level(chapter, level).key); tries++)
            {
                if (tries >= MaxTries)
                {
                    Stuck = $"{chapter}-{level}: no key in {MaxTries} plays";
                    return false;
                }

                PlayOnce(chapter, level, PlayKind.Key);
            }
        }

        return true;
    }

    /// <summary>
    /// A play for coins before <paramref name="next"/>: the latest level on the map with a stage still to win; false
    /// when there is none.
    /// </summary>
    private bool CoinPlay(int chapter, int next)
    {
        // The map shows the levels from the last opened key box on.
        var gates = Restaurant(chapter).levelProgressLock;
        var first = gates.Where(g => g < next - 1).DefaultIfEmpty(0).Max() + 1;
        for (var level = next - 1; level >= first; level--)
        {
            if (Data.GetLevelState(chapter, level) is > 0 and < 3)
            {
                PlayOnce(chapter, level, PlayKind.Coins);
                return true;
            }
        }

        // A three-star level offers no Play on the map (but an extra job), so nothing more is to be had.
        return false;
    }

    /// <summary>One play of a level from its map, to its result and back on the menu.</summary>
    private bool PlayOnce(int chapter, int level, PlayKind kind)
    {
        WaitForEnergy();
        var before = Coins;
        var stage = Math.Min(2, Data.GetLevelState(chapter, level)) + 1;
        var owned = StepsOwned(chapter);
        var counted = Level(chapter, level).upgradeSteps;
        Note($"play {chapter}-{level} stage {stage} ({kind}), steps {owned}/{counted}");
        var asked = (chapter, level);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        OpenLevel(chapter, level);
        MenuTime += watch.Elapsed;
        watch.Restart();
        var (won, played) = PlayLevelScene();
        LevelTime += watch.Elapsed;
        if (played.Chapter != chapter || played.Level != level)
        {
            // A menu tutorial's pointer launched another level (the map's next one).
            Note($"the pointer launched {played.Chapter}-{played.Level}");
            (chapter, level) = played;
            stage = Plays.Any(p => p.Chapter == chapter && p.Level == level) ? stage : 1;
            kind = Data.GetLevelState(chapter, level) == 0 || !won ? PlayKind.Progress : kind;
            counted = Level(chapter, level).upgradeSteps;
        }

        FinishLevel(won);
        Plays.Add(new CampaignPlay(chapter, level, stage, kind, won, before, Coins, owned, counted, CountedCost(chapter, counted), Data.Energy));
        return won && played == asked;
    }

    /// <summary>Out of energy, the player puts the phone down until a bar is back.</summary>
    private void WaitForEnergy()
    {
        if (Data.Energy >= 1)
        {
            return;
        }

        Note("waits for energy");
        Player.Clock.Advance(TimeSpan.FromSeconds(EnergyController.ENERGY_REPLENISH_TIME * EnergyController.MAX_ENERGY + 5));
        Player.RunSeconds(2);
        SettleMenu();
    }

    // ------------------------------------------------------------------ the menu

    /// <summary>The main menu with nothing over it: one-time tutorials followed, rewards claimed, offers closed.</summary>
    public void SettleMenu()
    {
        // Nothing has run since the menu last settled: nothing new can be over it.
        if (Player.World.Clock.FrameCount == settledAt)
        {
            return;
        }

        Player.StepUntil(() => SceneController.Instance is { IsSwitching: false }, 3600, "the scene switch");
        for (int round = 0, quiet = 0; round < 80 && quiet < 3 && InMenu; round++)
        {
            Player.RunSeconds(0.5);
            if (MenuAside())
            {
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }

        settledAt = Player.World.Clock.FrameCount;
    }

    /// <summary>One thing the menu shows over itself dealt with; false when there was nothing.</summary>
    private bool MenuAside()
    {
        // After a win the menu holds the screen until the pop-up it brings shows: the player waits for it.
        if (Player.World.FindObjectOfType<TambleChef.Game.Menus.MainMenuController>()?.rewardHold is { ActiveInHierarchy: true })
        {
            Player.RunSeconds(0.5);
            return true;
        }

        if (Player.FindOnScreen("Mask") is not null)
        {
            Note("menu tutorial");
            Player.TapOnScreen("Mask");
            Player.RunSeconds(0.5);
            return true;
        }

        // The pointer at Play is followed by the next Play.
        if (PlayPointer)
        {
            return false;
        }

        // A dim that takes the tap itself (the piggy bank's notes) goes on by a tap.
        if (Player.FindOnScreen("Dim") is { Interactable: true } note && Player.Look().Elements[^1].Name is "Dim" or "Message" or "Hand" or "Highlight" or "Label")
        {
            Note("taps a tutorial note");
            Player.TapAt(note.CenterX, note.CenterY);
            Player.RunSeconds(0.5);
            return true;
        }

        // A tutorial's dim comes a moment before its cut-out.
        if (Player.Look().Elements is { Count: > 0 } all && all[^1].Name == "Dim" && dimWaits < 10)
        {
            dimWaits++;
            Player.RunSeconds(0.5);
            return true;
        }

        dimWaits = 0;
        foreach (var button in new[] { "BtnTutorial", "BtnTarget" })
        {
            if (Player.FindOnScreen(button) is { Interactable: true })
            {
                Note("menu tutorial's " + button);
                Player.TapOnScreen(button);
                Player.RunSeconds(0.5);
                return true;
            }
        }

        if (Player.FindOnScreen("SwitchZoneTutorial") is not null)
        {
            // Its button comes a moment after its dim, and only a tap on it goes on.
            Note("switch-zone tutorial");
            Player.RunSeconds(0.5);
            return true;
        }

        foreach (var take in new[] { "BtnGo", Offers.Gift, "Claim", "ClaimSingle", "BtnVideo", "BtnCollect", "BtnOpen", "BtnLater", "Continue", "BtnStay" })
        {
            if (Player.FindOnScreen(take) is { Interactable: true })
            {
                Note("takes " + take);
                Player.TapOnScreen(take);
                Player.RunSeconds(1);
                return true;
            }
        }

        if (Player.FindOnScreen("DailyDay") is not null)
        {
            // Today's reward is the highlighted day: its tap opens the reward, whose Claim pays it.
            var elements = Player.Look().Elements;
            var today = elements.LastOrDefault(d => d.Name == "DailyDay" && d.Interactable
                && elements.Any(h => h.Name == "Highlight" && d.Contains(h.CenterX, h.CenterY)));
            if (today is not null && dailyTaps++ < 2)
            {
                Note("claims the daily reward");
                Player.TapAt(today.CenterX, today.CenterY);
                Player.RunSeconds(1);
                return true;
            }

            Note("daily reward closed");
            Player.Back();
            return true;
        }

        dailyTaps = 0;

        if (Player.FindOnScreen("Close") is { Interactable: true })
        {
            Note("closes a panel");
            Player.TapOnScreen("Close");
            Player.RunSeconds(0.5);
            return true;
        }

        if (Player.FindOnScreen("BtnClose") is { Interactable: true } close && !IsDetailClose(close))
        {
            var before = Player.Describe();
            Note("closes a pop-up at " + close.CenterX + "," + close.CenterY);
            Player.TapOnScreen("BtnClose");
            Player.RunSeconds(0.5);
            idleCloses = Player.Describe() == before ? idleCloses + 1 : 0;
            if (idleCloses > 3)
            {
                throw new Xunit.Sdk.XunitException("A close button that closes nothing: " + before);
            }

            return true;
        }

        return false;
    }

    private int idleCloses;
    private int dailyTaps;
    private long settledAt = -1;

    private bool InMenu => Player.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false };

    /// <summary>The tutorial pointer at the map's Play is up.</summary>
    private bool PlayPointer => Player.FindOnScreen("PlayFocus") is not null;
    private int dimWaits;

    /// <summary>Follows the menu tutorials standing over the screen (their dim first, then their cut-out) until none is left, but the pointer at Play.</summary>
    private void SettleOverlays()
    {
        for (var i = 0; i < 30 && InMenu && !PlayPointer && Player.FindOnScreen("Dim") is not null; i++)
        {
            if (!MenuAside())
            {
                Player.RunSeconds(0.5);
            }
        }
    }

    /// <summary>Whether this close button is the restaurant pop-up's own, with nothing drawn over that pop-up.</summary>
    private bool IsDetailClose(TambleChef.Engine.View.ViewElement close)
    {
        var elements = Player.Look().Elements;
        var tabs = elements.ToList().FindLastIndex(e => e.Name == "BtnLevelSelect");
        return tabs >= 0 && elements.ToList().FindLastIndex(e => e.Name == "BtnClose") < tabs + 4;
    }

    /// <summary>Opens the restaurant's pop-up on the menu (the strip scrolled to it, the zone switched to it).</summary>
    private void OpenRestaurant(int chapter)
    {
        SettleMenu();
        if (!InMenu)
        {
            return;
        }

        if (Player.FindOnScreen("BtnLevelSelect") is not null)
        {
            if (Data.currentChapter == chapter)
            {
                WaitForKeyFlight();
                return;
            }

            Player.Back();
            Player.RunSeconds(1);
        }

        if (!OnThisZone(chapter))
        {
            GoToZone(chapter);
        }

        Player.ScrollToRestaurant(chapter);
        if (Player.FindOnScreen("Restaurant" + chapter) is null)
        {
            throw new Xunit.Sdk.XunitException($"Restaurant {chapter} is not on the strip: {Player.Describe()}");
        }

        // A pop-up that opens as the restaurant is tapped (the rating, an offer) may take the tap: the player taps again.
        for (var attempt = 0; attempt < 3 && InMenu && Player.FindOnScreen("BtnLevelSelect") is null; attempt++)
        {
            if (Player.FindOnScreen("Restaurant" + chapter) is null)
            {
                Player.ScrollToRestaurant(chapter);
            }

            // The full bank's animation holds the screen until the bank opens: the player waits for it.
            Player.StepUntil(() => Player.World.FindObjectOfType<TambleChef.Game.LiveOps.FullPiggyBankPanelController>() is null, 60 * 10, "the full bank's animation");
            if (Player.World.FindObjectsOfType<TambleChef.Game.LiveOps.PiggyBankPanelController>().Any(b => b.GameObject.ActiveInHierarchy))
            {
                Note("closes the full bank");
                Player.Back();
                Player.RunSeconds(1);
            }

            if (Player.FindOnScreen("BtnLevelSelect") is not null) break;
            Player.Tap("Restaurant" + chapter);
            Player.RunSeconds(1.5);
            for (var i = 0; i < 5 && MenuAside(); i++)
            {
                Player.RunSeconds(0.5);
            }
        }

        WaitForKeyFlight();
    }

    // A won key flying into the box it fills holds the map: the player waits for it to land, and opens the box it filled.
    private void WaitForKeyFlight()
    {
        static bool Flying(TambleChef.Game.LiveOps.KeyBoxBtnController b) => b.GameObject.ActiveInHierarchy && b.isCollectingKey;
        Player.StepUntil(() => !EngineObject.FindObjectsOfType<TambleChef.Game.LiveOps.KeyBoxBtnController>().Any(Flying), 60 * 10, "the key's flight into its box");
        if (EngineObject.FindObjectsOfType<TambleChef.Game.LiveOps.KeyBoxBtnController>().Any(b => b.GameObject.ActiveInHierarchy && b.IsFull && !b.hasClickOpenBox))
        {
            TapKeyBox();
        }
    }

    public static int ZoneOf(int chapter) => chapter <= 4 ? 0 : chapter <= 9 ? 1 : 2;

    private bool OnThisZone(int chapter) =>
        Player.Look().Elements.Any(e => e.Name == "Restaurant" + chapter);

    /// <summary>
    /// To the zone of the restaurant: the switch-zone button at the end of the strip and its offer's Go, else the
    /// island selector (a first tap brings an island to the centre, the second goes there).
    /// </summary>
    private void GoToZone(int chapter)
    {
        Note($"goes to zone {ZoneOf(chapter)}");
        for (var i = 0; i < 6 && Player.FindOnScreen("BtnSwitchZone") is null; i++)
        {
            Player.DragBy(-600);
        }

        if (Player.FindOnScreen("BtnSwitchZone") is not null)
        {
            Player.TapOnScreen("BtnSwitchZone");
            Player.RunSeconds(1);
            if (Player.FindOnScreen("BtnGo") is not null)
            {
                Player.TapOnScreen("BtnGo");
                Player.StepUntil(() => InMenu, 3600, "the menu of the next zone");
                Player.RunSeconds(3);
                SettleMenu();
                if (OnThisZone(chapter))
                {
                    return;
                }
            }
            else
            {
                MenuAside();
            }
        }

        Note("the island selector");
        Player.TapOnScreen("BtnZones");
        Player.WaitForScene(SceneNames.Zones);
        Player.RunSeconds(1);
        var island = "Island" + ZoneOf(chapter);
        for (var i = 0; i < 3 && Player.Scene == SceneNames.Zones; i++)
        {
            Player.TapOnScreen(island);
            Player.RunSeconds(1.5);
        }

        Player.WaitForScene(SceneNames.MainMenu);
        Player.RunSeconds(3);
        SettleMenu();
    }

    /// <summary>On the restaurant's map: the level's button and Play, on to the level scene.</summary>
    private void OpenLevel(int chapter, int level)
    {
        OpenRestaurant(chapter);
        if (!InMenu)
        {
            return;
        }

        // The pointer at Play plays the level the map has chosen: the player follows it.
        if (!PlayPointer)
        {
            if (Player.FindOnScreen("BtnLevelSelect") is { })
            {
                Player.TapOnScreen("BtnLevelSelect");
                Player.RunSeconds(0.5);
            }

            if (!FindOnColumn(level))
            {
                TapKeyBox();
                FindOnColumn(level);
            }

            if (Player.LevelLabel(level) is null)
            {
                throw new Xunit.Sdk.XunitException($"Level {chapter}-{level} is not on the map: " + string.Join(", ", Player.Look().Elements.Select(e => e.Name)));
            }

            for (var i = 0; i < 8 && !Player.LevelOnScreen(level); i++)
            {
                var shown = Player.Look().Elements.Where(e => e.Name == "LevelIndex" && e.Text is not null)
                    .Select(e => int.Parse(e.Text!, CultureInfo.InvariantCulture)).ToList();
                if (shown.Count == 0)
                {
                    break;
                }

                Player.DragColumn(level > shown.Max() ? -300 : 300);
            }

            SettleOverlays();
            if (!PlayPointer && InMenu)
            {
                Player.TapLevel(level);
                Player.RunSeconds(0.5);
            }
        }

        var videos = 0;
        for (var tries = 0; tries < 8 && Player.Scene == SceneNames.MainMenu && SceneController.Instance is not { IsSwitching: true }; tries++)
        {
            // A launch decided holds the screen until its scene change: the player waits for it.
            if (Player.World.FindObjectOfType<TambleChef.Game.Menus.MainMenuController>()?.rewardHold is { ActiveInHierarchy: true })
            {
                Player.RunSeconds(0.5);
            }
            else if (Player.FindOnScreen("Mask") is not null)
            {
                MenuAside();
            }
            else if (PlayPointer)
            {
                Player.TapOnScreen("PlayFocus");
            }
            else if (Player.FindOnScreen("BtnContinue") is not null)
            {
                Player.TapOnScreen("BtnContinue");
            }
            else if (Player.FindOnScreen("BtnPlay") is not null)
            {
                Player.TapOnScreen("BtnPlay");
            }
            else if (Player.FindOnScreen("BtnPlayWithAds") is not null && videos++ == 0)
            {
                // Out of energy, the map offers the play for a video.
                Note("plays for a video");
                Player.TapOnScreen("BtnPlayWithAds");
            }
            else if (Player.FindOnScreen("BtnPlayWithAds") is not null)
            {
                // No video to be had: the player waits for the energy to come back.
                Note("waits for energy");
                Player.Clock.Advance(TimeSpan.FromSeconds(EnergyController.ENERGY_REPLENISH_TIME * EnergyController.MAX_ENERGY + 5));
                Player.RunSeconds(2);
            }
            else if (!MenuAside())
            {
                break;
            }

            for (var frame = 0; frame < 1800 && Player.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false }; frame += 15)
            {
                Player.Step(15);
                if (new[] { "BtnContinue", "Mask", "BtnPlay", "BtnPlayWithAds", "PlayFocus" }.Any(n => Player.FindOnScreen(n) is not null))
                {
                    break;
                }
            }
        }

        Player.StepUntil(() => Player.Scene != SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false }, 3600, $"level {chapter}-{level}");
    }

    /// <summary>Drags the level column until the level's button is drawn; false when it is on no row of the map.</summary>
    private bool FindOnColumn(int level)
    {
        for (var i = 0; i < 12 && Player.LevelLabel(level) is null; i++)
        {
            var shown = Player.Look().Elements.Where(e => e.Name == "LevelIndex" && e.Text is not null)
                .Select(e => int.Parse(e.Text!, CultureInfo.InvariantCulture)).ToList();
            if (shown.Count == 0)
            {
                return false;
            }

            var before = string.Join(",", shown);
            Player.DragColumn(level > shown.Max() ? -300 : 300);
            if (string.Join(",", Player.Look().Elements.Where(e => e.Name == "LevelIndex").Select(e => e.Text)) == before)
            {
                return false;
            }
        }

        return Player.LevelLabel(level) is not null;
    }

    /// <summary>A full key box on the map is opened and its reward claimed, which shows the next levels.</summary>
    private void TapKeyBox()
    {
        var box = EngineObject.FindObjectsOfType<TambleChef.Game.LiveOps.KeyBoxBtnController>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy && !b.hasClickOpenBox);
        if (box is null)
        {
            return;
        }

        for (var i = 0; i < 600 && box.isCollectingKey; i++)
        {
            Player.Step();
        }

        Player.RunSeconds(1);
        if (Player.FindOnScreen("Mask") is not null)
        {
            // The first full box is opened through its tutorial's cut-out.
            Note("key box tutorial");
            Player.TapOnScreen("Mask");
        }
        else
        {
            Note($"opens the key box ({box.totalKeys} of {box.totalLevels})");
            ScreenTap.Queue(Player.View, Player.World, box.GameObject);
            Player.Step(2);
        }

        Player.RunSeconds(1.5);
        for (var i = 0; i < 5 && MenuAside(); i++)
        {
            Player.RunSeconds(0.5);
        }
    }

    // ------------------------------------------------------------------ the level

    /// <summary>The level scene to its result: hints read and tapped, tips tapped away, the bot cooking.</summary>
    private (bool Won, (int Chapter, int Level) Played) PlayLevelScene()
    {
        GameController? controller = null;
        Player.StepUntil(() => (controller = Player.World.FindObjectOfType<GameController>()) is not null, 600, "the level's controller");
        var bot = new LevelBot(Player, controller!) { Aside = LevelAside };
        if (!bot.PlayToResult())
        {
            throw new Xunit.Sdk.XunitException($"No result in {Player.Scene}: {Player.Describe()}");
        }

        return (controller!.result == true, (controller.levelData!.chapter, controller.levelData.id));
    }

    private GameController? tutorialsOf;
    private List<(Behaviour Owner, System.Reflection.PropertyInfo Steps)> tutorials = [];

    /// <summary>What stands over the kitchen, tapped as a player taps it: a tutorial's hint on its cut-out, a tip's button.</summary>
    private bool LevelAside()
    {
        var controller = Player.World.FindObjectOfType<GameController>();
        if (!ReferenceEquals(controller, tutorialsOf))
        {
            // The scripted tutorials of a scene are there from its start: found once.
            tutorialsOf = controller;
            tutorials = [.. Player.World.FindObjectsOfType<Behaviour>()
                .Select(b => (Owner: b, Steps: b.GetType().GetProperty("Steps")!))
                .Where(t => t.Steps is not null && t.Steps.PropertyType == typeof(HintSteps))];
        }

        foreach (var (owner, steps) in tutorials)
        {
            if (EngineObject.Exists(owner) && steps.GetValue(owner) is HintSteps { Shown: { } hint })
            {
                Player.RunSeconds(0.5);
                Player.TapHint(hint);
                return true;
            }
        }

        Behaviour? tip = Player.World.FindObjectOfType<FoodTutorialPanel>();
        tip ??= Player.World.FindObjectOfType<ConditionTutorialPanelController>();
        tip ??= Player.World.FindObjectOfType<ConditionViolatePanelController>();
        tip ??= Player.World.FindObjectOfType<HeartTutorialPanel>();
        tip ??= Player.World.FindObjectOfType<FoodTossTutorialPanel>();
        if (tip is not null && tip.GameObject.ActiveInHierarchy)
        {
            Player.RunSeconds(ConditionTutorialPanelController.TapDelay + 0.1);
            foreach (var button in new[] { TipButton, "FocusBtn" })
            {
                if (Player.FindOnScreen(button) is { Interactable: true })
                {
                    Player.TapOnScreen(button);
                    return true;
                }
            }

            Player.TapAt(960, 540);
            return true;
        }

        return false;
    }

    /// <summary>From the result panel back to the menu: a win's coins doubled by the free video when it is offered.</summary>
    private void FinishLevel(bool won)
    {
        if (won)
        {
            Player.PlayUntilShown(15, Results.Continue);
            if (Player.FindOnScreen(Results.DoubleGold) is { Interactable: true })
            {
                var gold = Player.TextOf("GoldText");
                Player.TapOnScreen(Results.DoubleGold);
                for (var i = 0; i < 1200 && Player.TextOf("GoldText") == gold; i++)
                {
                    Player.Step();
                }

                Player.RunSeconds(0.5);
            }

            Player.TapOnScreen(Results.Continue);
        }
        else
        {
            Player.PlayUntilShown(15, Results.MainMenu);
            Player.TapOnScreen(Results.MainMenu);
        }

        Player.WaitForScene(SceneNames.MainMenu);
        SettleMenu();
    }

    // ------------------------------------------------------------------ upgrades

    /// <summary>The recommended upgrades of the restaurant, in order, as far as the coins reach, on its upgrade tabs.</summary>
    private void BuyUpgrades(int chapter, int atLevel)
    {
        var r = Restaurant(chapter);
        var path = PricedPath(r);
        var next = StepsOwned(chapter);
        if (next >= path.Count || path[next].Price >= Coins)
        {
            return;
        }

        OpenRestaurant(chapter);
        if (!InMenu || PlayPointer)
        {
            Note($"no upgrade now (in menu {InMenu}, pointer {PlayPointer})");
            return;
        }

        string? tab = null;
        while (next < path.Count && path[next].Price < Coins)
        {
            var (id, level, price) = path[next];
            var wanted = r.IsMachineId(id) ? "BtnMachineUpgrade" : "BtnIngredientUpgrade";
            SettleOverlays();
            if (PlayPointer || !InMenu)
            {
                break;
            }

            if (tab != wanted)
            {
                Player.TapOnScreen(wanted);
                Player.RunSeconds(0.6);
                tab = wanted;
            }

            while (MenuAside())
            {
                Player.RunSeconds(0.3);
            }

            if (Owned(id) >= level)
            {
                next = StepsOwned(chapter);
                continue;
            }

            // An item the restaurant has not unlocked yet stays a mystery box: the order waits for it.
            if (Player.World.FindObjectsOfType<UpgradeBtnController>().FirstOrDefault(b => b.ItemId == id) is { IsUnlocked: false })
            {
                Note($"{id} is still locked");
                break;
            }

            if (Player.FindOnScreen("Item" + id) is null)
            {
                throw new Xunit.Sdk.XunitException($"Item{id} not on the tab: " + string.Join(", ", Player.Look().Elements.Select(e => $"{e.Name}@{e.CenterX:0},{e.CenterY:0}")));
            }

            Player.TapOnScreen("Item" + id);
            Player.RunSeconds(0.3);
            var coins = Coins;
            Player.TapOnScreen("BtnUpgrade");
            Player.RunSeconds(0.6);
            if (Owned(id) < level)
            {
                Stuck = $"{chapter}: the upgrade of {id} to {level} for {price} did not take ({coins} coins): {Player.Describe()}";
                throw new Xunit.Sdk.XunitException(Stuck);
            }

            Note($"bought {id} to {level} for {coins - Coins}");
            Buys.Add(new CampaignBuy(chapter, atLevel, id, level, coins - Coins));
            next = StepsOwned(chapter);
        }

        Player.Back();
        Player.RunSeconds(0.5);
    }

    /// <summary>Stages cleared of a level, as the save holds them now.</summary>
    public int StagesCleared(int chapter, int level) => Data.GetLevelState(chapter, level);

    /// <summary>
    /// The player closes the App (its quit writes the save); the data folder is kept in <paramref name="folder"/> as it
    /// stands, with the clock, and the run goes on from a copy of that folder as a part starts from it: the App started
    /// on it, through "Login" to the menu.
    /// </summary>
    public void KeepEntry(string folder)
    {
        var now = Player.Clock.GetUtcNow();
        Player.Quit();
        Directory.CreateDirectory(folder);
        // The logs of analytics and attribution are not part of the player's state.
        foreach (var file in Directory.GetFiles(Player.DataFolder).Where(f => !f.EndsWith(".jsonl", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }

        File.WriteAllText(Path.Combine(folder, ClockFile), now.ToString("O", CultureInfo.InvariantCulture));
        Player.Dispose();
        DeleteOwnFolder();
        (Player, ownsFolder) = Launch(folder);
        Resume();
    }

    /// <summary>The App on a copy of a kept folder, at the kept clock.</summary>
    private static (Player, string) Launch(string folder)
    {
        var copy = Directory.CreateTempSubdirectory("tamblechef-campaign-").FullName;
        foreach (var file in Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != ClockFile))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        var now = DateTimeOffset.Parse(File.ReadAllText(Path.Combine(folder, ClockFile)), CultureInfo.InvariantCulture);
        return (Player.OnFolder(copy, now), copy);
    }

    private void DeleteOwnFolder()
    {
        if (ownsFolder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(ownsFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        ownsFolder = null;
    }

    /// <summary>The file beside a kept data folder holding the campaign's clock at that point.</summary>
    public const string ClockFile = "campaign_clock.txt";

    /// <summary>After a start on a kept folder: "Login", Play, and the menu settled.</summary>
    public void Resume()
    {
        Player.PlayFromLogin(SceneNames.MainMenu);
        SettleMenu();
    }

    /// <summary>
    /// The figures of a kept save that a part must end on for the next part to start where the whole run does: the
    /// stages of every level, every upgrade, the tutorials seen and the restaurant rewards exactly; the coins and
    /// rubies in hand within a twentieth (or 200 coins, 20 rubies), since a small change in how a level goes moves them
    /// a little without changing the run.
    /// </summary>
    public static (string Progress, int Coins, int Rubies) KeyFigures(string folder)
    {
        var save = Player.ReadSave(folder);
        var text = new System.Text.StringBuilder();
        text.AppendLine("levels " + string.Join(" ", save.levelStates.Where(l => l.level > 0).Select(l => $"{l.chapterId}-{l.id}:{l.level}")));
        text.AppendLine("machines " + string.Join(" ", save.machineStates.Where(m => m.level > 1).OrderBy(m => m.id).Select(m => $"{m.id}:{m.level}")));
        text.AppendLine("ingredients " + string.Join(" ", save.ingredientStates.Where(m => m.level > 1).OrderBy(m => m.id).Select(m => $"{m.id}:{m.level}")));
        text.AppendLine("tutorials " + string.Join(" ", save.completedTutorials.Order()));
        text.AppendLine("rewards " + string.Join(" ", save.restaurantRewardRecords));
        return (text.ToString(), save.gold, save.ruby);
    }

    /// <summary>Whether two amounts in hand agree within a twentieth, or the given floor.</summary>
    public static bool Near(int expected, int actual, int floor) => Math.Abs(expected - actual) <= Math.Max(floor, expected / 20);

    public void Dispose()
    {
        Player.Dispose();
        DeleteOwnFolder();
    }
}
