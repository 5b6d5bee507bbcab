using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Event restaurant 51, the pizzeria: two pizza plates before the oven, filled by the dough box and the sauce, cheese,
/// pepperoni and mushroom jars; the lemonade jug pouring glasses; the garlic-bread oven fed by its tray onto the two
/// plates of appliance 5000; the trash bin, four seats. Everything reads the event data.
/// </summary>
public sealed class Restaurant51Scene
{
    public const string SceneName = "Restaurant51";

    public const int PlateMachineId = 5000;
    public const int OvenId = 5010;
    public const int DoughBoxId = 5020;
    public const int LemonadeJugId = 5030;
    public const int GarlicBreadOvenId = 5040;

    public const int Dough = 8100;
    public const int Sauce = 71;
    public const int Cheese = 72;
    public const int Pepperoni = 74;
    public const int Mushroom = 78;
    public const int Lemonade = 8500;
    public const int GarlicBread = 8600;
    public const int Margherita = Dough + Sauce + Cheese;
    public const int PepperoniPizza = Margherita + Pepperoni;
    public const int MushroomPizza = Margherita + Mushroom;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 2.0f, 0f), new(-1.8f, 2.0f, 0f), new(1.8f, 2.0f, 0f), new(5.4f, 2.0f, 0f)];
    private static readonly Vector3 LeftSpawn = new(-11f, 2.0f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 2.0f, 0f);
    private static readonly int[] CustomerIds = [51, 52, 53, 54, 55, 56];
    private static readonly Vector3 Oven = new(-1.0f, -0.4f, 0f);
    private static readonly Vector3[] PizzaPlatePlaces = [new(-1.8f, -2.2f, 0f), new(-0.2f, -2.2f, 0f)];
    private static readonly Vector3 DoughBox = new(-4.4f, -2.2f, 0f);
    private static readonly (int Id, Vector3 At)[] JarPlaces =
        [(Sauce, new(-2.6f, -3.8f, 0f)), (Cheese, new(-1.4f, -3.8f, 0f)), (Pepperoni, new(-0.2f, -3.8f, 0f)), (Mushroom, new(1.0f, -3.8f, 0f))];
    private static readonly Vector3 LemonadeJug = new(-6.8f, -0.6f, 0f);
    private static readonly Vector3 GarlicBreadOven = new(4.6f, -0.4f, 0f);
    private static readonly Vector3 GarlicBreadTray = new(7.0f, -0.4f, 0f);
    private static readonly Vector3[] PlatePlaces = [new(4.0f, -2.2f, 0f), new(5.6f, -2.2f, 0f)];
    private static readonly Vector3 TrashBin = new(7.4f, -3.8f, 0f);

    /// <summary>What the orders can ask for: the baked pizzas, the lemonade and the garlic bread.</summary>
    public static readonly FoodBaseData[] Dishes =
    [
        new(Margherita, Dough, Sauce, Cheese), new(PepperoniPizza, Dough, Sauce, Cheese, Pepperoni),
        new(MushroomPizza, Dough, Sauce, Cheese, Mushroom), new(Lemonade, Lemonade), new(GarlicBread, GarlicBread),
    ];

    /// <summary>Stages of a pizza that stand on its plate without being ordered.</summary>
    public static readonly FoodBaseData[] StoredOnly = [new(Dough, Dough), new(Dough + Sauce, Dough, Sauce)];

    private Restaurant51Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame(isEvent: true);
        var root = Frame.Root.Transform;
        Products = LevelSceneKit.BuildProductFactory(root, Dishes, isEvent: true);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds, isEvent: true);

        var kitchen = new GameObject("Kitchen", root);
        var k = kitchen.Transform;
        KitchenKit.BuildCanvasWorld(k);
        // Glasses and pizzas are served through their own taps and take merges: none is a hand-over drink.
        Foods = ApplianceKit.BuildFoodFactory(k, StoredOnly.Concat(Dishes));
        var clock = KitchenKit.BuildClockTemplate();

        OvenUnit = ApplianceKit.BuildOven("PizzaOven", k, Oven, OvenId, [Margherita, PepperoniPizza, MushroomPizza], clock);
        // The pizza plates are always shown; a tap slides a finished pizza into the oven.
        PizzaPlates = PizzaPlatePlaces.Select((p, i) => ApplianceKit.BuildPizzaPlate("PizzaPlate" + i, k, p, PlateMachineId, OvenUnit)).ToArray();
        ServePlateController[] pizzaTargets = PizzaPlates;
        DoughBoxUnit = ApplianceKit.BuildBunDispenser("DoughBox", k, DoughBox, DoughBoxId, Dough, pizzaTargets, isEvent: true);
        Jars = JarPlaces.Select(j => ApplianceKit.BuildJar("Jar" + j.Id, k, j.At, j.Id, pizzaTargets, isEvent: true)).ToArray();

        LemonadeJugUnit = ApplianceKit.BuildGlassPourer("LemonadeJug", k, LemonadeJug, LemonadeJugId, Lemonade, clock, isEvent: true);

        var station = new GameObject("Plates" + PlateMachineId, k);
        Plates = PlatePlaces.Select((p, i) => KitchenKit.BuildPlate("Plate" + i, station.Transform, p, PlateMachineId)).ToArray();
        var levels = station.AddComponent<PlateLevelController>();
        levels.machineId = PlateMachineId;
        levels.plates = Plates;
        levels.isEvent = true;
        GarlicBreadOvenUnit = KitchenKit.BuildBurnable<BreadMachine>("GarlicBreadOven", k, GarlicBreadOven, GarlicBreadOvenId, GarlicBread, clock, Plates);
        GarlicBreadOvenUnit.isEvent = true;
        GarlicBreadHolder = KitchenKit.BuildHolder("GarlicBreadTray", k, GarlicBreadTray, GarlicBread, [GarlicBreadOvenUnit]);
        GarlicBreadHolder.isEvent = true;

        Bin = KitchenKit.BuildTrashBin(k, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    public PizzaMachine OvenUnit { get; }

    public PizzaPlate[] PizzaPlates { get; }

    public BunMachine DoughBoxUnit { get; }

    /// <summary>Sauce, cheese, pepperoni and mushroom, in that order.</summary>
    public ToppingIngredient[] Jars { get; }

    public WineMachine LemonadeJugUnit { get; }

    /// <summary>The plates of appliance 5000, for the garlic bread.</summary>
    public ServePlateController[] Plates { get; }

    public BreadMachine GarlicBreadOvenUnit { get; }

    public IngredientHolder GarlicBreadHolder { get; }

    public TrashBinController Bin { get; }

    public ToppingIngredient Jar(int foodId) => Jars.First(j => j.foodId == foodId);

    public static Restaurant51Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant51Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant51Scene(scene);
            built?.Invoke(copy);
        });
}
