using System.Globalization;
using System.Text;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>How the bot did on one stage.</summary>
internal sealed record StageResult(int Chapter, int Level, int Stage, bool Won, bool Finished, int Objective, int Gain,
    int LimitType, int Limit, float? Slack, int Burned, int Thrown, int Unserved, int Taps, string Note, int Coins = 0, int Seed = LevelSweep.FirstSeed)
{
    /// <summary>Coins, hearts or dishes over the objective (negative: short of it).</summary>
    public int Over => Gain - Objective;

    /// <summary>The share of the limit still left when the objective was reached (0 to 1); null while it was not.</summary>
    public double? Share => Slack is { } s && Limit > 0 ? Math.Clamp(s / Limit, 0, 1) : null;

    public string Margin => Slack is { } s
        ? (LimitType == 2 ? s.ToString("0", CultureInfo.InvariantCulture) + " cust" : s.ToString("0", CultureInfo.InvariantCulture) + " s")
          + " left, +" + Over
        : "short by " + -Over;
}

/// <summary>
/// Plays stages of the built-in levels with the bot: a save in which the earlier levels are cleared and the appliances
/// stand at the level's intended upgrade levels (or at level 1), the current level set as the Play flow sets it, then
/// the restaurant's own registered scene.
/// </summary>
internal static class LevelSweep
{
    public const int FirstEvent = 51;

    /// <summary>The seed every stage is played on; the tables and the upgrade budget read its results.</summary>
    public const int FirstSeed = 7;

    private static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    // A new save only takes each level's chapter and id from these, so one parse serves every stage.
    private static readonly Lazy<LevelData[]> AllLevels = new(LevelDataController.LoadAllLevelsFromResources);

    /// <summary>The fakes' ports with the game's built-in records as resources.</summary>
    private static PlatformPorts Ports(FakePorts f) => new()
    {
        MainThread = f.MainThread, Files = f.Files, Preferences = f.Preferences, Resources = BuiltIn,
        Http = f.Http, Device = f.Device, Localization = f.Localization, RemoteConfig = f.RemoteConfig,
        Auth = f.Auth, Database = f.Database, Social = f.Social, Apple = f.Apple, Analytics = f.Analytics,
        Attribution = f.Attribution, Consent = f.Consent, Notifications = f.Notifications, Ads = f.Ads,
    };

    /// <summary>
    /// Plays stage <paramref name="stage"/> (1 to 3) of a level. <paramref name="change"/> may alter this world's copy of
    /// the level record before the scene opens.
    /// </summary>
    public static StageResult PlayStage(int chapter, int levelId, int stage, bool intendedUpgrades, int seed = FirstSeed, Action<string>? trace = null,
        Action<LevelData>? change = null)
    {
        var fakes = new FakePorts();
        using var t = new TestWorld(seed, ports: Ports(fakes), throwHookExceptions: true);
        GameScenes.Register(t.World.Scenes, new ServiceSettings());
        var services = t.Create("Services");
        var data = services.AddComponent<DataController>();
        var levels = services.AddComponent<LevelDataController>();
        services.AddComponent<MessageManager>();
        var records = FirebaseServiceController.Records;
        data.restaurantDatas = records.ReadRestaurants();
        data.gameData = new GameData(new ItemsData(), data.restaurantDatas, AllLevels.Value);

        var isEvent = chapter >= FirstEvent;
        LevelData level;
        string scene;
        if (isEvent)
        {
            var events = services.AddComponent<EventDataController>();
            events.eventRestaurantDatas = records.ReadEventRestaurants();
            events.gameData = new GameData(new ItemsData(), events.eventRestaurantDatas, [.. levels.LoadAllEventsLevels()]);
            events.currentChapter = chapter;
            for (var earlier = 1; earlier < levelId; earlier++)
            {
                events.SetLevelState(chapter, earlier, 1);
            }

            events.SetLevelState(chapter, levelId, 0);
            level = levels.GetEventLevelData(chapter, levelId);
            scene = events.GetGamePlayScene(chapter)!;
            ApplyUpgrades(events.GetRestaurantById(chapter)!, level, intendedUpgrades, events.gameData);
        }
        else
        {
            data.currentChapter = chapter;
            for (var earlier = 1; earlier < levelId; earlier++)
            {
                data.gameData.SetLevelState(chapter, earlier, 3);
            }

            data.gameData.SetLevelState(chapter, levelId, stage - 1);
            level = levels.GetLevelData(chapter, levelId);
            scene = data.GetGamePlayScene(chapter)!;
            ApplyUpgrades(data.restaurantDatas.First(r => r.id == chapter), level, intendedUpgrades, data.gameData);
        }

        // In the game an event level is played once, on its first stage entry (a won event level is not offered
        // again); its other two entries are still content, so they are played here from a copy holding only that entry.
        var played = isEvent ? WithStage(level, stage) : level;
        change?.Invoke(played);
        levels.currentLevel = played;
        t.Step();
        t.LoadNow(scene);
        t.Step();

        var controller = EngineObjectFind<GameController>();
        var bot = new LevelBot(t, controller) { Trace = trace };
        var finished = bot.PlayToResult();
        var gain = played.ObjectiveType() switch
        {
            1 => controller.totalGold,
            2 => controller.totalHeart,
            3 => controller.servedFoods.Count,
            _ => 0,
        };
        return new StageResult(chapter, levelId, stage, controller.result == true, finished, played.Objective(), gain,
            played.LimitType(), played.Limit(), bot.SlackAtObjective, controller.burnedFoods.Count, controller.throwFoods.Count,
            controller.totalUnservedCustomer, bot.Taps, finished ? "" : "no result", controller.GetGoldsReward(), seed);
    }

    private static T EngineObjectFind<T>() where T : class =>
        TambleChef.Engine.Objects.EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name);

    /// <summary>A copy of an event level whose every stage field holds the given stage's entry.</summary>
    private static LevelData WithStage(LevelData level, int stage)
    {
        var i = Math.Clamp(stage - 1, 0, 2);
        T[] Pick<T>(T[] values) => values.Length == 0 ? values : [values[Math.Min(i, values.Length - 1)]];
        return new LevelData
        {
            chapter = level.chapter,
            id = level.id,
            key = level.key,
            upgradeSteps = level.upgradeSteps,
            objectiveType = Pick(level.objectiveType),
            objective = Pick(level.objective),
            limitType = Pick(level.limitType),
            limit = Pick(level.limit),
            conditionType = Pick(level.conditionType),
            experiences = Pick(level.experiences),
            waves = level.waves.Length > 3 ? level.waves : Pick(level.waves),
            foodSpawnPercents = Pick(level.foodSpawnPercents),
            customerSpeed = Pick(level.customerSpeed),
            customerIntervals = Pick(level.customerIntervals),
            customerWaitTime = Pick(level.customerWaitTime),
        };
    }

    /// <summary>The first steps of the restaurant's recommended upgrade order that the level counts on.</summary>
    private static void ApplyUpgrades(RestaurantData restaurant, LevelData level, bool intended, GameData save)
    {
        if (!intended)
        {
            return;
        }

        foreach (var (id, upgradeLevel) in restaurant.UpgradePath().Take(level.upgradeSteps))
        {
            if (restaurant.IsMachineId(id))
            {
                save.SetMachineState(id, upgradeLevel);
            }
            else
            {
                save.SetIngredientState(id, upgradeLevel);
            }
        }
    }

    /// <summary>The levels of a chapter, from its built-in records.</summary>
    public static int LevelCount(int chapter) => Segments(chapter)[^1];

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<(List<StageResult> First, List<StageResult> All)>> IntendedRuns = new();

    /// <summary>
    /// Every stage of a chapter at the intended upgrade levels, played once per test run and shared by the checks;
    /// the first call writes the table, the margins picture and the summary under TestResults/sweep.
    /// </summary>
    public static List<StageResult> Intended(int chapter) => IntendedOnSeeds(chapter).First;

    /// <summary>
    /// The first seed's results of every stage with, for each thin stage, its results on the other seeds; every stage on
    /// seeds 1 to N instead when <see cref="SeedsSetting"/> asks for it. A stage's other seeds are played straight after
    /// its first, in the same pass over the chapter, so no stage waits for the slowest of another pass.
    /// </summary>
    public static List<StageResult> OnSeveralSeeds(int chapter) => IntendedOnSeeds(chapter).All;

    private static (List<StageResult> First, List<StageResult> All) IntendedOnSeeds(int chapter) => IntendedRuns.GetOrAdd(chapter, c =>
        new Lazy<(List<StageResult>, List<StageResult>)>(() =>
    {
        var cpu = System.Diagnostics.Stopwatch.StartNew();
        var asked = int.TryParse(Environment.GetEnvironmentVariable(SeedsSetting), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0;
        var stages = Enumerable.Range(1, LevelCount(c)).SelectMany(level => Enumerable.Range(1, 3).Select(stage => (level, stage))).ToArray();
        var played = new List<StageResult>[stages.Length];
        Parallel.For(0, stages.Length, i =>
        {
            var (level, stage) = stages[i];
            var first = PlayStage(c, level, stage, intendedUpgrades: true);
            int[] more = asked ? [.. Enumerable.Range(1, n).Where(seed => seed != FirstSeed)]
                : !first.Won || (first.Share ?? 0) < ThinShare ? MoreSeeds : [];
            played[i] = [first, .. more.Select(seed => PlayStage(c, level, stage, intendedUpgrades: true, seed))];
        });
        var results = played.Select(p => p[0]).ToList();
        var all = played.SelectMany(p => p).ToList();
        var seconds = cpu.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        var table = Table(results, $"Restaurant {c}, intended upgrade levels ({seconds} s)");
        var summary = c >= FirstEvent ? "" : "\n" + SweepMargins.Summary(c, results) + "\n";
        SweepReport.Write($"sweep_{c}_intended.md", table + summary);
        SweepReport.Write($"sweep_{c}_margins.svg", SweepMargins.Svg(c, results, Segments(c)));
        SweepReport.Write($"sweep_{c}_seeds.md", SeedsTable(c, all));
        return (results, all);
    })).Value;

    /// <summary>The least share of its limit a stage must have left when its objective is reached, on every seed played.</summary>
    public const double MarginFloor = 0.05;

    /// <summary>
    /// A stage that leaves less than this share on the first seed is played on <see cref="MoreSeeds"/> too. Across thirteen
    /// seeds, no stage that left a quarter of its limit on the first one came within twice the floor on another, so the
    /// stages with more room are not played again: about a fifth of the stages are.
    /// </summary>
    public const double ThinShare = 0.25;

    /// <summary>The other seeds a thin stage is played on: other orders, other dishes, other arrival times.</summary>
    public static readonly int[] MoreSeeds = [11, 12, 13];

    /// <summary>With TAMBLECHEF_SWEEP_SEEDS=N, every stage is played on seeds 1 to N.</summary>
    public const string SeedsSetting = "TAMBLECHEF_SWEEP_SEEDS";

    /// <summary>Per level, each stage's thinnest margin over the seeds played (how many) and the seeds it was lost on.</summary>
    public static string SeedsTable(int chapter, IReadOnlyList<StageResult> results)
    {
        var seeds = string.Join(", ", results.Select(r => r.Seed).Distinct().Order());
        var more = results.Count(r => r.Seed != FirstSeed);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Restaurant {chapter}, intended upgrade levels: {more} plays on other seeds than the first (seeds {seeds}); each stage's thinnest margin, the seeds it was played on, the seeds it was lost on");
        text.AppendLine("| level | stage 1 | stage 2 | stage 3 |");
        text.AppendLine("|---|---|---|---|");
        foreach (var level in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            text.Append(CultureInfo.InvariantCulture, $"| {chapter}-{level.Key} ");
            foreach (var stage in level.GroupBy(r => r.Stage).OrderBy(g => g.Key))
            {
                var thin = stage.Min(r => r.Won ? r.Share ?? 0 : 0);
                var lost = stage.Where(r => !r.Won).Select(r => r.Seed.ToString(CultureInfo.InvariantCulture)).ToList();
                text.Append(CultureInfo.InvariantCulture, $"| {thin * 100:0} % ({stage.Count()})").Append(lost.Count == 0 ? " " : $", LOST on {string.Join(", ", lost)} ");
            }

            text.AppendLine("|");
        }

        return text.ToString();
    }

    /// <summary>The chapter's key-box segments.</summary>
    public static int[] Segments(int chapter)
    {
        using var t = new TestWorld(ports: Ports(new FakePorts()));
        var records = FirebaseServiceController.Records;
        var restaurant = chapter >= FirstEvent
            ? records.ReadEventRestaurants().First(r => r.id == chapter)
            : records.ReadRestaurants().First(r => r.id == chapter);
        return restaurant.levelProgressLock;
    }

    /// <summary>The regular restaurants, then the event restaurants, as the built-in records list them.</summary>
    public static IReadOnlyList<int> Chapters()
    {
        using var t = new TestWorld(ports: Ports(new FakePorts()));
        var records = FirebaseServiceController.Records;
        return [.. records.ReadRestaurants().Select(r => r.id), .. records.ReadEventRestaurants().Select(r => r.id)];
    }

    /// <summary>Every stage of every level of a chapter, in level and stage order; the stages are played side by side.</summary>
    public static List<StageResult> PlayChapter(int chapter, bool intendedUpgrades, int seed = FirstSeed)
    {
        var stages = Enumerable.Range(1, LevelCount(chapter)).SelectMany(level => Enumerable.Range(1, 3).Select(stage => (level, stage))).ToArray();
        var results = new StageResult[stages.Length];
        Parallel.For(0, stages.Length, i => results[i] = PlayStage(chapter, stages[i].level, stages[i].stage, intendedUpgrades, seed));
        return [.. results];
    }

    /// <summary>One row per level: stages won (the stars), the thinnest margin and what the lost stages fell short by.</summary>
    public static string Table(IEnumerable<StageResult> results, string title)
    {
        var text = new StringBuilder();
        text.AppendLine(title);
        text.AppendLine("| level | stars | stage 1 | stage 2 | stage 3 |");
        text.AppendLine("|---|---|---|---|---|");
        foreach (var level in results.GroupBy(r => (r.Chapter, r.Level)).OrderBy(g => g.Key.Chapter).ThenBy(g => g.Key.Level))
        {
            var stages = level.OrderBy(r => r.Stage).ToList();
            text.Append(CultureInfo.InvariantCulture, $"| {level.Key.Chapter}-{level.Key.Level} | {stages.Count(s => s.Won)} ");
            foreach (var s in stages)
            {
                text.Append("| ").Append(s.Won ? "won, " : "LOST, ").Append(s.Margin);
                if (s.Burned + s.Thrown + s.Unserved > 0)
                {
                    text.Append(CultureInfo.InvariantCulture, $" (burnt {s.Burned}, thrown {s.Thrown}, unserved {s.Unserved})");
                }

                text.Append(' ');
            }

            text.AppendLine("|");
        }

        return text.ToString();
    }
}
