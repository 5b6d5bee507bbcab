using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Restaurant 2, the burger diner: the burger-bun dispenser and two steak grills fed by the steak tray, the hot-dog
/// dispenser and two sausage grills fed by the sausage tray, lettuce, cheese and mustard jars over the plate station
/// of appliance 200, the fryer with its own plates, the soda fountain of three cups, two lobster pots with their own
/// plate station, the trash bin, four seats and the dishes this kitchen can make.
/// </summary>
public sealed class Restaurant8Scene
{
    public const string SceneName = "Restaurant8";

    public const int PlateMachineId = 200;
    public const int BurgerBunMachineId = 210;
    public const int SteakGrillId = 220;
    public const int HotDogBunMachineId = 230;
    public const int SausageGrillId = 240;
    public const int FryerId = 250;
    public const int SodaGroupId = 260;
    public const int LobsterPotId = 270;

    public const int Soda = 2000;
    public const int BurgerBun = 2100;
    public const int HotDogBun = 2200;
    public const int Fries = 2300;
    public const int Lobster = 2400;
    public const int Steak = 6;
    public const int Lettuce = 7;
    public const int Cheese = 8;
    public const int Sausage = 31;
    public const int Mustard = 32;

    public const int Burger = BurgerBun + Steak;
    public const int HotDog = HotDogBun + Sausage;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    private const float UpperRow = -1.4f;
    private const float MiddleRow = -2.9f;
    private const float LowerRow = -4.3f;
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 1.6f, 0f), new(-1.8f, 1.6f, 0f), new(1.8f, 1.6f, 0f), new(5.4f, 1.6f, 0f)];
    private static readonly Vector3 LeftSpawn = new(-11f, 1.6f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 1.6f, 0f);
    private static readonly int[] CustomerIds = [1, 2, 3, 4, 5, 6, 7];

    private static readonly Vector3 BurgerBunPlace = new(-8.2f, UpperRow, 0f);
    private static readonly Vector3[] SteakGrillUnits = [new(-7.2f, UpperRow, 0f), new(-5.6f, UpperRow, 0f)];
    private static readonly Vector3 SteakTray = new(-8.2f, LowerRow, 0f);
    private static readonly (int Id, Vector3 At)[] JarPlaces =
        [(Lettuce, new(-3.6f, UpperRow, 0f)), (Cheese, new(-2.6f, UpperRow, 0f)), (Mustard, new(-1.6f, UpperRow, 0f))];
    private static readonly Vector3[] SausageGrillUnits = [new(0.4f, UpperRow, 0f), new(2.0f, UpperRow, 0f)];
    private static readonly Vector3 HotDogBunPlace = new(0.6f, LowerRow, 0f);
    private static readonly Vector3 SausageTray = new(2.2f, LowerRow, 0f);
    private static readonly Vector3[] LobsterPotUnits = [new(4.0f, UpperRow, 0f), new(5.6f, UpperRow, 0f)];
    private static readonly Vector3[] LobsterPlatePlaces = [new(4.0f, MiddleRow, 0f), new(5.6f, MiddleRow, 0f)];
    private static readonly Vector3 LobsterTray = new(4.8f, LowerRow, 0f);
    private static readonly Vector3 SodaCorner = new(8.2f, -0.2f, 0f);
    private static readonly Vector3 FryerPlace = new(-7.0f, LowerRow, 0f);
    private static readonly Vector3[] FriesPlates = [new(-5.4f, LowerRow, 0f), new(-4.0f, LowerRow, 0f), new(-2.6f, LowerRow, 0f)];
    private static readonly Vector3 TrashBin = new(-0.9f, LowerRow, 0f);

    // Level 1 uses place 0, level 2 places 1 and 2, level 3 the plates' own places.
    private static readonly Vector3[] PlatePlaces = [new(-2.0f, MiddleRow, 0f), new(-2.8f, MiddleRow, 0f), new(-1.2f, MiddleRow, 0f)];
    private static readonly Vector3[] PlatesAtLevel3 = [new(-3.6f, MiddleRow, 0f), new(-2.0f, MiddleRow, 0f), new(-0.4f, MiddleRow, 0f)];

    /// <summary>What the orders can ask for: each order icon is a dish of the kitchen. Bases come first.</summary>
    public static readonly FoodBaseData[] Orders =
    [
        new(Soda, Soda), new(Burger, BurgerBun, Steak), new(Burger + Lettuce, BurgerBun, Steak, Lettuce),
        new(Burger + Cheese, BurgerBun, Steak, Cheese), new(Burger + Lettuce + Cheese, BurgerBun, Steak, Lettuce, Cheese),
        new(HotDog, HotDogBun, Sausage), new(HotDog + Mustard, HotDogBun, Sausage, Mustard), new(Fries, Fries), new(Lobster, Lobster),
    ];

    /// <summary>Every dish that can stand on a plate: the orders and the bare buns the dispensers put down.</summary>
    public static readonly FoodBaseData[] Dishes = [.. Orders, new(BurgerBun, BurgerBun), new(HotDogBun, HotDogBun)];

    private Restaurant8Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame();
        var root = Frame.Root.Transform;
        Products = LevelSceneKit.BuildProductFactory(root, Orders);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds);

        var kitchen = new GameObject("Kitchen", root);
        KitchenKit.BuildCanvasWorld(kitchen.Transform);
        Foods = ApplianceKit.BuildFoodFactory(kitchen.Transform, Dishes, Soda);
        var clock = KitchenKit.BuildClockTemplate();

        Plates = KitchenKit.BuildPlateStation(kitchen.Transform, PlateMachineId, PlatePlaces);
        for (var i = 0; i < Plates.Length; i++)
        {
            Plates[i].Transform.Position = PlatesAtLevel3[i];
        }

        BurgerBuns = ApplianceKit.BuildBunDispenser("BurgerBuns", kitchen.Transform, BurgerBunPlace, BurgerBunMachineId, BurgerBun, Plates);
        SteakGrills = SteakGrillUnits
            .Select((p, i) => ApplianceKit.BuildGrill<GrillPorkMachine>("SteakGrill" + i, kitchen.Transform, p, SteakGrillId, Steak, clock, Plates))
            .ToArray();
        SteakHolder = KitchenKit.BuildHolder("SteakTray", kitchen.Transform, SteakTray, Steak, SteakGrills);

        HotDogBuns = ApplianceKit.BuildBunDispenser("HotDogBuns", kitchen.Transform, HotDogBunPlace, HotDogBunMachineId, HotDogBun, Plates);
        SausageGrills = SausageGrillUnits
            .Select((p, i) => ApplianceKit.BuildGrill<SausageMachine>("SausageGrill" + i, kitchen.Transform, p, SausageGrillId, Sausage, clock, Plates))
            .ToArray();
        SausageHolder = KitchenKit.BuildHolder("SausageTray", kitchen.Transform, SausageTray, Sausage, SausageGrills);

        // The bodies show the grill units the level gives; the grill counter covers the others.
        KitchenKit.BuildUnitBodies(kitchen.Transform, SteakGrills, "steak_grill_body");
        KitchenKit.BuildUnitBodies(kitchen.Transform, SausageGrills, "sausage_grill_body");
        var grillCounter = new GameObject("GrillCounter", kitchen.Transform).AddComponent<GrillMachineController>();
        grillCounter.steakMachines = SteakGrills;
        grillCounter.sausageMachines = SausageGrills;
        grillCounter.steakLocks = SteakGrills.Select(g => LockCover(kitchen.Transform, g.Transform.Position)).ToArray();
        grillCounter.sausageLocks = SausageGrills.Select(g => LockCover(kitchen.Transform, g.Transform.Position)).ToArray();

        Jars = JarPlaces.Select(j => ApplianceKit.BuildJar("Jar" + j.Id, kitchen.Transform, j.At, j.Id, Plates)).ToArray();
        // Mustard goes on hot dogs only: on a burger it points the player to the burger toppings.
        Jar(Mustard).priorityIngredient = [Jar(Lettuce), Jar(Cheese)];

        FriesPlatesOfFryer = FriesPlates.Select((p, i) => KitchenKit.BuildPlate("FriesPlate" + i, kitchen.Transform, p, FryerId)).ToArray();
        Fryer = ApplianceKit.BuildPlateCooker<FrenchFriedMachine>("Fryer", kitchen.Transform, FryerPlace, FryerId, Fries, clock, FriesPlatesOfFryer);

        SodaGroup = BuildSodaFountain(kitchen.Transform, clock);

        var lobsterStation = new GameObject("Plates" + LobsterPotId, kitchen.Transform);
        LobsterPlates = LobsterPlatePlaces.Select((p, i) => KitchenKit.BuildPlate("LobsterPlate" + i, lobsterStation.Transform, p, LobsterPotId)).ToArray();
        var lobsterLevels = lobsterStation.AddComponent<PlateLevelController>();
        lobsterLevels.machineId = LobsterPotId;
        lobsterLevels.plates = LobsterPlates;
        LobsterPots = LobsterPotUnits
            .Select((p, i) => KitchenKit.BuildBurnable<LobsterMachine>("LobsterPot" + i, kitchen.Transform, p, LobsterPotId, Lobster, clock, LobsterPlates, capsule: true))
            .ToArray();
        KitchenKit.BuildUnitBodies(kitchen.Transform, LobsterPots, "lobster_pot_body");
        LobsterHolder = KitchenKit.BuildHolder("LobsterTray", kitchen.Transform, LobsterTray, Lobster, LobsterPots);

        Bin = KitchenKit.BuildTrashBin(kitchen.Transform, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    /// <summary>The station of appliance 200: buns, burgers and hot dogs.</summary>
    public ServePlateController[] Plates { get; }

    public BunMachine BurgerBuns { get; }

    public GrillPorkMachine[] SteakGrills { get; }

    public IngredientHolder SteakHolder { get; }

    public BunMachine HotDogBuns { get; }

    public SausageMachine[] SausageGrills { get; }

    public IngredientHolder SausageHolder { get; }

    /// <summary>Lettuce, cheese and mustard, in that order.</summary>
    public ToppingIngredient[] Jars { get; }

    public FrenchFriedMachine Fryer { get; }

    public ServePlateController[] FriesPlatesOfFryer { get; }

    public MultiMachineController SodaGroup { get; }

    public LobsterMachine[] LobsterPots { get; }

    public ServePlateController[] LobsterPlates { get; }

    public IngredientHolder LobsterHolder { get; }

    public TrashBinController Bin { get; }

    public ToppingIngredient Jar(int foodId) => Jars.First(j => j.foodId == foodId);

    /// <summary>Builds the restaurant into a scene being loaded; its variants add their own parts on top.</summary>
    public static Restaurant8Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant8Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant8Scene(scene);
            built?.Invoke(copy);
        });

    /// <summary>Three soda cups behind one tap; only the tap area of the fountain's level is switched on.</summary>
    private static MultiMachineController BuildSodaFountain(Transform parent, MachineClockController clock)
    {
        var groupObject = new GameObject("SodaFountain", parent);
        groupObject.Transform.Position = SodaCorner;
        var group = groupObject.AddComponent<MultiMachineController>();
        group.machines = new Machine[3];
        for (var i = 0; i < 3; i++)
        {
            group.machines[i] = ApplianceKit.BuildWaterUnit("SodaCup" + i, groupObject.Transform, SodaCorner + new Vector3(-1f + i, 0f, 0f),
                SodaGroupId, Soda, clock);
            var area = new GameObject("TapArea" + (i + 1), groupObject.Transform);
            area.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f * (i + 1), 1.2f);
            area.SetActive(false);
            group.machineColliders[i] = area;
        }

        var body = new GameObject("FountainBody", groupObject.Transform);
        body.AddComponent<SpriteRenderer>().Sprite = new Sprite("soda_fountain");
        return group;
    }

    private static GameObject LockCover(Transform parent, Vector3 at)
    {
        var cover = new GameObject("Lock", parent);
        cover.Transform.Position = at;
        cover.AddComponent<SpriteRenderer>().Sprite = new Sprite("lock_cover");
        return cover;
    }
}
