/*
 * Sets up a playable test kitchen and wraps the steps needed to run it. The constructor creates
 * the services and the level first, then the scene root, dish templates and clock template that
 * the later helpers use. A test adds plates, machines, holders or a bin, calls Start once, and
 * then moves time with Seconds and taps with Tap. Disposing the kitchen disposes the world beneath
 * it.
 */
using System.Numerics;
using System.Reflection;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>
/// A small cooking corner on the real records of restaurant 1: a data controller holding restaurant 1's
/// configuration and a fresh save, the current level, dish templates, and helpers to add plates, toasters,
/// holders and a trash bin. Frames run at 1/60 s on a fake clock.
/// </summary>
internal sealed class Kitchen : IDisposable
{
    /// <summary>
    /// The first number is the dish's id and the rest are its ingredients, so 1165 is made of 1100,
    /// 5 and 60. Single-ingredient dishes share their ingredient's id.
    /// </summary>
    public static readonly FoodBaseData[] Restaurant1Dishes =
    [
        new(1000, 1000), new(1100, 1100), new(1105, 1100, 5), new(1115, 1100, 15), new(1130, 1100, 30),
        new(1165, 1100, 5, 60), new(1200, 1200),
    ];

    /// <summary>
    /// levelId picks the built-in record of restaurant 1, so 3 loads level_1_3; an id without a
    /// record throws.
    /// </summary>
    public Kitchen(int levelId = 1, int conditionType = 0, int seed = 1)
    {
        var fakes = new FakePorts();
        T = new TestWorld(seed: seed, ports: fakes.Ports, throwHookExceptions: true);
        Services = T.Create("Services");
        Data = Services.AddComponent<DataController>();
        Levels = Services.AddComponent<LevelDataController>();
        Services.AddComponent<MessageManager>();
        var restaurant = JsonRecords.FromJson<RestaurantData>(Resource("RestaurantsData/res_config_1"));
        Data.restaurantDatas = [restaurant];
        // The save is built from the same restaurant object the controller holds, with no level
        // results yet.
        Data.gameData = new GameData(new ItemsData(), [restaurant], []);
        Data.currentChapter = 1;
        Level = JsonRecords.FromJson<LevelData>(Resource("LevelsData/level_1_" + levelId));
        // Replaces the record's own conditions, so all three slots hold the type the test asked
        // for.
        Level.conditionType = [conditionType, conditionType, conditionType];
        LevelServices.Current.currentLevel = Level;

        Root = T.Create("Kitchen");
        KitchenKit.BuildCanvasWorld(Root.Transform);
        Foods = KitchenKit.BuildFoodFactory(Root.Transform, Restaurant1Dishes);
        Clock = KitchenKit.BuildClockTemplate();
    }

    public TestWorld T { get; }

    public GameObject Services { get; }

    public DataController Data { get; }

    public LevelDataController Levels { get; }

    public LevelData Level { get; }

    public GameObject Root { get; }

    public FoodFactory Foods { get; }

    public MachineClockController Clock { get; }

    public static string Resource(string name)
    {
        // Records are embedded in the game assembly and looked up by exact resource name.
        var assembly = typeof(DataController).Assembly;
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("No built-in record " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The position becomes part of the object's name, so give each plate its own x to keep names
    /// distinct; machines and holders follow the same pattern.
    /// </summary>
    public ServePlateController Plate(float x, string name = "Plate") =>
        KitchenKit.BuildPlate(name + x, Root.Transform, new Vector3(x, -2f, 0f), 100);

    /// <summary>
    /// The clock template and the plates are handed over at build time, so create the plates first.
    /// </summary>
    public T Machine<T>(float x, int id, int foodId, params ServePlateController[] plates) where T : BurnableMachine, new() =>
        KitchenKit.BuildBurnable<T>("Machine" + x, Root.Transform, new Vector3(x, 0f, 0f), id, foodId, Clock, plates);

    public BreadMachine Toaster(float x, params ServePlateController[] plates) => Machine<BreadMachine>(x, 110, 1100, plates);

    public IngredientHolder Holder(float x, int ingredientId, params Machine[] machines) =>
        KitchenKit.BuildHolder("Holder" + x, Root.Transform, new Vector3(x, 2f, 0f), ingredientId, machines);

    public TrashBinController Bin() => KitchenKit.BuildTrashBin(Root.Transform, new Vector3(8f, -3f, 0f));

    /// <summary>Runs the first frame, so every component has started.</summary>
    public Kitchen Start()
    {
        T.Step();
        return this;
    }

    public void Seconds(double seconds) => T.AdvanceGameSeconds(seconds);

    public void Tap(Component target) => T.Tap(target.GameObject);

    /// <summary>
    /// Call this before the action under test: the returned list starts empty and grows as messages
    /// of that type arrive.
    /// </summary>
    public List<Message> Listen(CookingMessageType type)
    {
        var heard = new List<Message>();
        LevelServices.Bus.AddSubcriber(type, new Recorder(heard));
        return heard;
    }

    public void Dispose() => T.Dispose();

    private sealed class Recorder(List<Message> heard) : IMessageHandle
    {
        public void Handle(Message message) => heard.Add(message);
    }
}
