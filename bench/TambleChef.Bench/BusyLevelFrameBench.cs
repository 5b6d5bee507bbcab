using System.Numerics;
using BenchmarkDotNet.Attributes;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Tweening;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Bench;

/// <summary>
/// One steady frame of a busy level: six seated customers waiting, eight appliances cooking with their clocks,
/// and tweens running. Measures the whole world step (every phase), time and bytes per frame.
/// </summary>
[MemoryDiagnoser]
// A fixed count of frames per run, well inside the customers' patience: with its own pilot a fast run would step
// the level past the 100 000 s they wait and measure an emptying room.
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: BusyLevelFrameBench.FramesPerIteration)]
public class BusyLevelFrameBench
{
    /// <summary>Frames an iteration steps: a run's 25 iterations of them stay far inside the customers' patience.</summary>
    public const int FramesPerIteration = 50_000;

    private World world = null!;

    public World World => world;

    /// <summary>Customers seated and waiting: six while the level is busy.</summary>
    public int Waiting => customers.activeCustomers.Count(c => c.isWaiting);
    private IDisposable scope = null!;
    private CustomerFactory customers = null!;
    private BreadMachine[] machines = [];

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(new WorldOptions { Seed = 3, Ports = new FakePorts().Ports });
        scope = world.Enter();

        var services = world.CreateObject("Services");
        var data = services.AddComponent<DataController>();
        services.AddComponent<LevelDataController>();
        services.AddComponent<MessageManager>();
        var restaurant = JsonRecords.FromJson<RestaurantData>(Resource("RestaurantsData/res_config_1"));
        data.restaurantDatas = [restaurant];
        data.gameData = new GameData(new ItemsData(), [restaurant], []);
        data.currentChapter = 1;

        var level = JsonRecords.FromJson<LevelData>(Resource("LevelsData/level_1_1"));
        level.waves = ["1_1_1_1_1_1", "1_1_1_1_1_1", "1_1_1_1_1_1"];
        level.limit = [100000, 100000, 100000];
        level.customerWaitTime = [100000, 100000, 100000];
        level.customerIntervals = [1, 1, 1];
        level.customerSpeed = [20f, 20f, 20f];
        LevelServices.Current.currentLevel = level;

        world.Scenes.Register("Busy", _ =>
        {
            var frame = LevelSceneKit.BuildFrame();
            var root = frame.Root.Transform;
            LevelSceneKit.BuildProductFactory(root, [new FoodBaseData(1100, 1100)]);
            var seats = Enumerable.Range(0, 6).Select(i => new Vector3(-7.5f + 3f * i, 1.6f, 0f)).ToArray();
            customers = LevelSceneKit.BuildCustomerFactory(root, seats, new Vector3(-11f, 1.6f, 0f),
                new Vector3(11f, 1.6f, 0f), [1, 2, 3, 4, 5, 6, 7]);

            var kitchen = new TambleChef.Engine.Objects.GameObject("Kitchen", root);
            KitchenKit.BuildCanvasWorld(kitchen.Transform);
            KitchenKit.BuildFoodFactory(kitchen.Transform, [new FoodBaseData(1100, 1100)]);
            var clock = KitchenKit.BuildClockTemplate();
            var plate = KitchenKit.BuildPlate("Plate", kitchen.Transform, new Vector3(0f, -3.6f, 0f), 100);
            machines = Enumerable.Range(0, 8)
                .Select(i => KitchenKit.BuildBurnable<BreadMachine>("Toaster" + i, kitchen.Transform,
                    new Vector3(-7f + 2f * i, -2.4f, 0f), 110, 1100, clock, [plate]))
                .ToArray();
            KitchenKit.BuildTrashBin(kitchen.Transform, new Vector3(8f, -4f, 0f));
        });
        world.Scenes.LoadNow("Busy");

        // Seat everyone: banner, first wave, walk-in.
        for (var i = 0; i < 60 * 20 && customers.activeCustomers.Count(c => c.isWaiting) < 6; i++)
        {
            world.Step(1.0 / 60);
        }

        foreach (var machine in machines)
        {
            machine.workDuration = 1e7f;
            machine.FillIngredent();
        }

        for (var i = 0; i < 20; i++)
        {
            Tweens.Float("busy" + i, 0f, 1f, 1e7f, Ease.OutQuint, _ => { });
        }

        // Warm every path once before measuring.
        for (var i = 0; i < 120; i++)
        {
            world.Step(1.0 / 60);
        }

        if (customers.activeCustomers.Count(c => c.isWaiting) < 6 || machines.Any(m => m.state != MachineStates.Working))
        {
            throw new InvalidOperationException("The busy level did not settle.");
        }
    }

    [Benchmark]
    public void SteadyFrame() => world.Step(1.0 / 60);

    [GlobalCleanup]
    public void TearDown() => scope.Dispose();

    private static string Resource(string name)
    {
        using var stream = typeof(DataController).Assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
