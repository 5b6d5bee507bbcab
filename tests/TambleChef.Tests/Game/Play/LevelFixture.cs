using System.Numerics;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play;

/// <summary>A level scene built with the kit in a fresh world, driven at 1/60 s with a seeded random source.</summary>
internal sealed class LevelFixture : IDisposable
{
    public static readonly FoodBaseData[] Dishes =
    {
        new(1001, 1001),
        new(1002, 1002),
        new(2003, 1001, 1002),
        new(3006, 1001, 1002, 1003),
    };

    public readonly TestWorld T;
    public readonly FakePorts Ports = new();
    public readonly Recorder Messages = new();
    public readonly DataController Data;
    public readonly LevelDataController Levels;
    public readonly PlayerClassifyController Classify;
    public LevelFrame Frame = null!;
    public CustomerFactory Customers = null!;
    public ProductFactory Products = null!;

    public LevelFixture(LevelData level, int seed = 11, int seats = 3, float seatSpread = 3f,
        Action<DataController>? setUp = null, bool eventLevel = false, bool tutorial = false,
        Action<LevelFixture>? extra = null)
    {
        T = new TestWorld(seed, ports: Ports.Ports);

        // The long-lived services a level talks to, as the first scene of the app holds them.
        var services = T.Create("Services");
        var bus = services.AddComponent<MessageManager>();
        services.AddComponent<UIController>();
        Data = services.AddComponent<DataController>();
        Levels = services.AddComponent<LevelDataController>();
        Classify = services.AddComponent<PlayerClassifyController>();
        services.AddComponent<APIController>().baseUrl = "https://log.example";
        Data.restaurantDatas = new[]
        {
            new RestaurantData
            {
                id = level.chapter,
                levelProgressLock = new[] { 5, 10, 15 },
                ingredients = new[] { 1001, 1002, 1003 }.Select(i => new IngredientData { id = i, unlock = 1, golds = new[] { 5, 6, 7 } }).ToArray(),
            },
        };
        Data.gameData = new GameData(new ItemsData(), Data.restaurantDatas, Array.Empty<LevelData>());
        Data.currentChapter = level.chapter;
        Levels.currentLevel = level;
        setUp?.Invoke(Data);
        T.Step();
        UIController.Instance!.CanBack = true;
        foreach (CookingMessageType type in Enum.GetValues<CookingMessageType>())
        {
            bus.AddSubcriber(type, Messages);
        }

        var positions = Enumerable.Range(0, seats).Select(i => new Vector3((i - (seats - 1) / 2f) * seatSpread, 0f, 0f)).ToArray();
        T.Register("TestLevel", _ =>
        {
            Frame = LevelSceneKit.BuildFrame(isTut: tutorial, isEvent: eventLevel);
            Products = LevelSceneKit.BuildProductFactory(Frame.Root.Transform, Dishes);
            Customers = LevelSceneKit.BuildCustomerFactory(Frame.Root.Transform, positions,
                new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), new[] { 1, 2, 3, 4 });
            extra?.Invoke(this);
        });
        T.LoadNow("TestLevel");
    }

    public GameController Controller => Frame.Controller;

    /// <summary>The level records posted to the maker's logging service, as (name, value).</summary>
    public List<(string Name, string Value)> LevelRecords => Ports.Http.Requests
        .Where(r => r.Url.EndsWith("/api/user/event", StringComparison.Ordinal))
        .Select(r => JsonRecords.FromJson<LevelTracking>(r.Body!))
        .Select(r => (r.name, r.value))
        .ToList();

    /// <summary>A stage with the given objective, limit and condition, one wave text per stage.</summary>
    public static LevelData Level(int objectiveType, int objective, int limitType, int limit, int condition,
        string[] waves, int chapter = 2, int id = 3, int wait = 30, float speed = 5f, int interval = 5,
        string percents = "")
    {
        return new LevelData
        {
            chapter = chapter,
            id = id,
            objectiveType = new[] { objectiveType, objectiveType, objectiveType },
            objective = new[] { objective, objective, objective },
            limitType = new[] { limitType, limitType, limitType },
            limit = new[] { limit, limit, limit },
            conditionType = new[] { condition, condition, condition },
            waves = waves,
            foodSpawnPercents = new[] { percents, percents, percents },
            customerSpeed = new[] { speed, speed, speed },
            customerIntervals = new[] { interval, interval, interval },
            customerWaitTime = new[] { wait, wait, wait },
        };
    }

    /// <summary>Steps frames until the condition holds; fails after the given number of game-free frames.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 60 * 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            T.Step();
        }

        throw new Xunit.Sdk.XunitException("Condition not reached in " + maxFrames + " frames");
    }

    /// <summary>Serves a dish as a plate would: to the least patient waiting customer who wants it.</summary>
    public CustomerController? Serve(int foodId, int value = 7) =>
        Customers.ServeDish(foodId, _ => value, new Vector3(0f, -3f, 0f));

    /// <summary>Offers opened so far that were refused or handed to a test's own handling.</summary>
    private int handled;

    /// <summary>Refuses the continue offer that is open, by its pop-up's close button, as a player does.</summary>
    public void RefuseOffer()
    {
        T.RefuseOffer();
        handled = Controller.itemPanel!.offers.Count;
    }

    /// <summary>Refuses every continue offer as it opens (or hands it to <paramref name="onOffer"/>), until the level has its result.</summary>
    public void PlayToResult(Action<int>? onOffer = null)
    {
        StepUntil(() =>
        {
            var offers = Controller.itemPanel!.offers;
            if (offers.Count > handled)
            {
                if (onOffer is not null)
                {
                    handled = offers.Count;
                    onOffer(offers[^1]);
                }
                else
                {
                    RefuseOffer();
                }
            }

            return Controller.result is not null && Controller.losePanel!.shown | Controller.winPanel!.shown;
        });
    }

    public void Dispose() => T.Dispose();

    internal sealed class Recorder : IMessageHandle
    {
        public readonly List<(CookingMessageType Type, object[]? Data, double Time)> Seen = new();

        public void Handle(Message message) => Seen.Add((message.type, message.data, TambleChef.Engine.Timing.Time.GameTime));

        public List<object[]?> Of(CookingMessageType type) => Seen.Where(s => s.Type == type).Select(s => s.Data).ToList();
    }
}
