using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Restaurant 4, the Tokyo street kitchen: the kebab line (bun box, pork tray and two grill units over the plate
/// station of appliance 400, the sauce jar), the takoyaki pan with its tray, plates and flakes jar, the yakitori
/// grill with its tray and skewer plates, the matcha machine, tea pot, soup pot and curry pot each over their own
/// plates, the two stew units fed by their tray, the trash bin, four seats and the dishes this kitchen makes.
/// </summary>
public sealed class Restaurant10Scene
{
    public const string SceneName = "Restaurant10";

    public const int PlateMachineId = 400;
    public const int KebabBunBoxId = 410;
    public const int PorkGrillId = 420;
    public const int MatchaMachineId = 430;
    public const int TakoyakiPanId = 440;
    public const int YakitoriGrillId = 450;
    public const int TeaPotId = 460;
    public const int SoupPotId = 470;
    public const int CurryPotId = 480;
    public const int StewPotId = 490;

    public const int KebabBun = 4100;
    public const int Pork = 40;
    public const int KebabSauce = 41;
    public const int BonitoFlakes = 42;
    public const int Matcha = 4200;
    public const int Takoyaki = 4300;
    public const int Yakitori = 4400;
    public const int Tea = 4500;
    public const int Soup = 4600;
    public const int Curry = 4700;
    public const int StewedChicken = 4800;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    // Cookers stand on row A, the plates of each cooker under it on rows B and C, trays and jars on row D.
    private const float RowA = -0.4f, RowB = -1.9f, RowC = -2.9f, RowD = -4.2f;
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 2.0f, 0f), new(-1.8f, 2.0f, 0f), new(1.8f, 2.0f, 0f), new(5.4f, 2.0f, 0f)];
    private static readonly Vector3 LeftSpawn = new(-11f, 2.0f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 2.0f, 0f);
    private static readonly int[] CustomerIds = [31, 32, 33, 34, 35, 36];

    private static readonly Vector3[] GrillUnits = [new(-8.4f, RowA, 0f), new(-6.8f, RowA, 0f)];
    // Level 1 uses place 0, level 2 places 1 and 2, level 3 the plates' own places.
    private static readonly Vector3[] PlatePlaces = [new(-7.6f, RowB, 0f), new(-8.4f, RowB, 0f), new(-6.8f, RowB, 0f)];
    private static readonly Vector3[] PlatesAtLevel3 = [new(-8.4f, RowB, 0f), new(-6.8f, RowB, 0f), new(-7.6f, RowC, 0f)];
    private const float TakoyakiX = -5.2f, YakitoriX = -3.6f, MatchaX = -2.0f, TeaX = -0.4f, SoupX = 1.2f, CurryX = 2.8f;
    private static readonly Vector3[] StewUnits = [new(4.4f, RowA, 0f), new(6.0f, RowA, 0f)];
    private static readonly Vector3 PorkTray = new(-8.2f, RowD, 0f);
    private static readonly Vector3 BunBox = new(-7.0f, RowD, 0f);
    private static readonly Vector3 SauceJar = new(-5.8f, RowD, 0f);
    private static readonly Vector3 TakoyakiTray = new(-4.6f, RowD, 0f);
    private static readonly Vector3 FlakesJar = new(-3.4f, RowD, 0f);
    private static readonly Vector3 YakitoriTray = new(-2.2f, RowD, 0f);
    private static readonly Vector3 StewTray = new(5.2f, RowD, 0f);
    private static readonly Vector3 TrashBin = new(7.4f, RowD, 0f);

    /// <summary>What the orders can ask for: each order icon is a dish of the kitchen.</summary>
    public static readonly FoodBaseData[] Dishes =
    [
        new(KebabBun + Pork, KebabBun, Pork), new(KebabBun + Pork + KebabSauce, KebabBun, Pork, KebabSauce), new(Matcha, Matcha),
        new(Takoyaki, Takoyaki), new(Takoyaki + BonitoFlakes, Takoyaki, BonitoFlakes), new(Yakitori, Yakitori), new(Tea, Tea),
        new(Soup, Soup), new(Curry, Curry), new(StewedChicken, StewedChicken),
    ];

    /// <summary>Dishes that stand on a plate without being ordered: the bare bun waits for its pork.</summary>
    public static readonly FoodBaseData[] StoredOnly = [new(KebabBun, KebabBun)];

    private Restaurant10Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame();
        var root = Frame.Root.Transform;
        Products = LevelSceneKit.BuildProductFactory(root, Dishes);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds);

        var kitchen = new GameObject("Kitchen", root);
        var k = kitchen.Transform;
        KitchenKit.BuildCanvasWorld(k);
        Foods = ApplianceKit.BuildFoodFactory(k, StoredOnly.Concat(Dishes));
        var clock = KitchenKit.BuildClockTemplate();

        Plates = KitchenKit.BuildPlateStation(k, PlateMachineId, PlatePlaces);
        for (var i = 0; i < Plates.Length; i++)
        {
            Plates[i].Transform.Position = PlatesAtLevel3[i];
        }

        // Kebab line: bun onto a plate, pork grilled onto the bun, sauce on top.
        BunBoxUnit = ApplianceKit.BuildBunDispenser("KebabBunBox", k, BunBox, KebabBunBoxId, KebabBun, Plates);
        PorkGrills = GrillUnits
            .Select((p, i) => ApplianceKit.BuildGrill<GrillPorkMachine>("PorkGrill" + i, k, p, PorkGrillId, Pork, clock, Plates))
            .ToArray();
        PorkHolder = KitchenKit.BuildHolder("PorkTray", k, PorkTray, Pork, PorkGrills);
        // The bodies show the grill units the level gives, so the tray never feeds one under its cover.
        KitchenKit.BuildUnitBodies(k, PorkGrills, "pork_grill_body");
        var grillLocks = new GameObject("GrillLocks", k).AddComponent<GrillMachineController>();
        grillLocks.steakMachines = PorkGrills;
        grillLocks.steakLocks = PorkGrills.Select(g => (GameObject?)LockCover(k, g.Transform.Position)).ToArray();
        SauceJarUnit = ApplianceKit.BuildJar("Jar" + KebabSauce, k, SauceJar, KebabSauce, Plates);

        // Takoyaki: its plates show by the pan's level, the flakes go on them.
        TakoyakiPlates = OwnPlates(k, "TakoyakiPlates", TakoyakiX, TakoyakiPanId);
        var takoyakiLevels = TakoyakiPlates[0].Transform.Parent!.GameObject.AddComponent<PlateLevelController>();
        takoyakiLevels.machineId = TakoyakiPanId;
        takoyakiLevels.plates = TakoyakiPlates;
        TakoyakiPan = ApplianceKit.BuildPan<TakoyakiMachineController>("TakoyakiPan", k, new Vector3(TakoyakiX, RowA, 0f),
            TakoyakiPanId, Takoyaki, clock, TakoyakiPlates);
        TakoyakiHolder = KitchenKit.BuildHolder("TakoyakiTray", k, TakoyakiTray, Takoyaki, [TakoyakiPan]);
        FlakesJarUnit = ApplianceKit.BuildJar("Jar" + BonitoFlakes, k, FlakesJar, BonitoFlakes, TakoyakiPlates);

        // Yakitori: skewers go onto the skewer plates that the yakitori ingredient unlocks.
        SkewerPlates = Enumerable.Range(0, 2)
            .Select(i => ApplianceKit.BuildSkewerPlate("SkewerPlate" + i, k, new Vector3(YakitoriX, i == 0 ? RowB : RowC, 0f),
                Yakitori, YakitoriGrillId, YakitoriGrillId))
            .ToArray();
        YakitoriGrill = ApplianceKit.BuildPan<YakitoriMachineController>("YakitoriGrill", k, new Vector3(YakitoriX, RowA, 0f),
            YakitoriGrillId, Yakitori, clock, SkewerPlates);
        YakitoriHolder = KitchenKit.BuildHolder("YakitoriTray", k, YakitoriTray, Yakitori, [YakitoriGrill]);

        // Pots that fill their own plates.
        MatchaMachine = ApplianceKit.BuildPlateCooker<GreenTeaMachine>("MatchaMachine", k, new Vector3(MatchaX, RowA, 0f),
            MatchaMachineId, Matcha, clock, OwnPlates(k, "MatchaPlates", MatchaX, MatchaMachineId));
        TeaPot = ApplianceKit.BuildPlateCooker<KouchaMachineController>("TeaPot", k, new Vector3(TeaX, RowA, 0f),
            TeaPotId, Tea, clock, OwnPlates(k, "TeaPlates", TeaX, TeaPotId));
        TeaPot.defaultKouchaPos = new Vector3(TeaX, RowA + 0.6f, -0.001f);
        SoupPot = ApplianceKit.BuildPlateCooker<SoupMachine>("SoupPot", k, new Vector3(SoupX, RowA, 0f),
            SoupPotId, Soup, clock, OwnPlates(k, "SoupPlates", SoupX, SoupPotId));
        SoupPot.machineBody = SoupPot.GameObject.AddComponent<SpriteRenderer>();
        SoupPot.machineBodiesSprites = [new Sprite("soup_pot_1"), new Sprite("soup_pot_2"), new Sprite("soup_pot_3")];
        CurryPot = ApplianceKit.BuildPlateCooker<CurryMachine>("CurryPot", k, new Vector3(CurryX, RowA, 0f),
            CurryPotId, Curry, clock, OwnPlates(k, "CurryPlates", CurryX, CurryPotId));
        // The pot's body has its own skeleton: its one-shot stir must not cut the food's looping cook.
        CurryPot.machineBody = KitchenKit.BuildBodyAnimation(CurryPot.GameObject, "curry_pot_body", "idle", "lv1");

        // Stew: two burnable units storing on the station's plates.
        StewPots = StewUnits
            .Select((p, i) => KitchenKit.BuildBurnable<StewchickenMachine>("StewPot" + i, k, p, StewPotId, StewedChicken, clock, Plates))
            .ToArray();
        foreach (var stew in StewPots)
        {
            // The lid moves on a skeleton of its own; the pot's picture follows the pot's level.
            stew.machineBodyAnimation = KitchenKit.BuildBodyAnimation(stew.GameObject, "stew_pot_body", "lv1", "lv2", "idle_2");
            stew.machineBody = stew.GameObject.AddComponent<SpriteRenderer>();
            stew.machineBodiesSprites = [new Sprite("stew_pot_1"), new Sprite("stew_pot_2"), new Sprite("stew_pot_3")];
        }

        KitchenKit.BuildUnitLocks(k, StewPots);
        StewHolder = KitchenKit.BuildHolder("StewTray", k, StewTray, StewedChicken, StewPots);

        Bin = KitchenKit.BuildTrashBin(k, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    /// <summary>The plate station of appliance 400: kebabs and stewed chicken.</summary>
    public ServePlateController[] Plates { get; }

    public BunMachine BunBoxUnit { get; }

    public GrillPorkMachine[] PorkGrills { get; }

    public IngredientHolder PorkHolder { get; }

    public ToppingIngredient SauceJarUnit { get; }

    public ServePlateController[] TakoyakiPlates { get; }

    public TakoyakiMachineController TakoyakiPan { get; }

    public IngredientHolder TakoyakiHolder { get; }

    public ToppingIngredient FlakesJarUnit { get; }

    public YakitoriServePlateController[] SkewerPlates { get; }

    public YakitoriMachineController YakitoriGrill { get; }

    public IngredientHolder YakitoriHolder { get; }

    public GreenTeaMachine MatchaMachine { get; }

    public KouchaMachineController TeaPot { get; }

    public SoupMachine SoupPot { get; }

    public CurryMachine CurryPot { get; }

    public StewchickenMachine[] StewPots { get; }

    public IngredientHolder StewHolder { get; }

    public TrashBinController Bin { get; }

    /// <summary>Every plate a dish can be served from.</summary>
    public IEnumerable<ServePlateController> AllPlates =>
        Plates.Concat(TakoyakiPlates).Concat(SkewerPlates).Concat(MatchaMachine.plates).Concat(TeaPot.plates)
            .Concat(SoupPot.plates).Concat(CurryPot.plates);

    /// <summary>Builds the restaurant into a scene being loaded; its variants add their own parts on top.</summary>
    public static Restaurant10Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant10Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant10Scene(scene);
            built?.Invoke(copy);
        });

    // Two plates under a cooker, on rows B and C; their picture follows the cooker's level.
    private static ServePlateController[] OwnPlates(Transform parent, string name, float x, int machineId)
    {
        var group = new GameObject(name, parent);
        return
        [
            KitchenKit.BuildPlate("Plate0", group.Transform, new Vector3(x, RowB, 0f), machineId),
            KitchenKit.BuildPlate("Plate1", group.Transform, new Vector3(x, RowC, 0f), machineId),
        ];
    }

    private static GameObject LockCover(Transform parent, Vector3 at)
    {
        var cover = new GameObject("Lock", parent);
        cover.Transform.Position = at;
        cover.AddComponent<SpriteRenderer>().Sprite = new Sprite("lock_cover");
        return cover;
    }
}
