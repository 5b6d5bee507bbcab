using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Restaurant 1, the breakfast cafe: two toaster units fed by the bread basket, the croissant oven's two units fed
/// by its tray, the plate station of appliance 100, the jam, butter, egg and cheese jars over those plates, the coffee
/// group of three cups, the trash bin, four seats and the dishes this kitchen can make.
/// </summary>
public sealed class Restaurant1Scene
{
    public const string SceneName = "Restaurant1";

    public const int PlateMachineId = 100;
    public const int ToasterId = 110;
    public const int CroissantOvenId = 130;
    public const int CoffeeGroupId = 120;
    public const int Coffee = 1000;
    public const int Jam = 5;
    public const int Butter = 15;
    public const int Egg = 30;
    public const int Cheese = 60;
    public const int Bread = 1100;
    public const int Croissant = 1200;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 1.6f, 0f), new(-1.8f, 1.6f, 0f), new(1.8f, 1.6f, 0f), new(5.4f, 1.6f, 0f)];
    private static readonly Vector3 LeftSpawn = new(-11f, 1.6f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 1.6f, 0f);
    private static readonly int[] CustomerIds = [1, 2, 3, 4, 5, 6];
    private static readonly Vector3[] ToasterUnits = [new(-6.2f, -2.4f, 0f), new(-4.4f, -2.4f, 0f)];
    private static readonly Vector3 BreadBasket = new(-8.2f, -3.4f, 0f);
    private static readonly Vector3[] CroissantUnits = [new(4.6f, -2.4f, 0f), new(6.4f, -2.4f, 0f)];
    private static readonly Vector3 CroissantTray = new(8.2f, -3.4f, 0f);

    // Level 1 uses place 0, level 2 places 1 and 2, level 3 the plates' own places.
    private static readonly Vector3[] PlatePlaces = [new(-0.9f, -3.6f, 0f), new(-1.6f, -3.6f, 0f), new(0f, -3.6f, 0f)];
    private static readonly Vector3[] PlatesAtLevel3 = [new(-2f, -3.6f, 0f), new(-0.4f, -3.6f, 0f), new(1.2f, -3.6f, 0f)];
    private static readonly Vector3 TrashBin = new(2.8f, -4.2f, 0f);
    private static readonly (int Id, Vector3 At)[] JarPlaces =
        [(Jam, new(-2.4f, -2.0f, 0f)), (Butter, new(-1.2f, -2.0f, 0f)), (Egg, new(0f, -2.0f, 0f)), (Cheese, new(1.2f, -2.0f, 0f))];
    private static readonly Vector3 CoffeeCorner = new(7.6f, -0.4f, 0f);

    /// <summary>What the orders can ask for: each order icon is a dish of the kitchen.</summary>
    public static readonly FoodBaseData[] Dishes =
    [
        new(Coffee, Coffee), new(Bread, Bread), new(Bread + Jam, Bread, Jam), new(Bread + Butter, Bread, Butter),
        new(Bread + Egg, Bread, Egg), new(Bread + Jam + Cheese, Bread, Jam, Cheese), new(Croissant, Croissant),
    ];

    private Restaurant1Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame();
        var root = Frame.Root.Transform;
        Products = LevelSceneKit.BuildProductFactory(root, Dishes);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds);

        var kitchen = new GameObject("Kitchen", root);
        KitchenKit.BuildCanvasWorld(kitchen.Transform);
        Foods = ApplianceKit.BuildFoodFactory(kitchen.Transform, Dishes, Coffee);
        var clock = KitchenKit.BuildClockTemplate();

        Plates = KitchenKit.BuildPlateStation(kitchen.Transform, PlateMachineId, PlatePlaces);
        for (var i = 0; i < Plates.Length; i++)
        {
            Plates[i].Transform.Position = PlatesAtLevel3[i];
        }

        Toasters = ToasterUnits
            .Select((p, i) => KitchenKit.BuildBurnable<BreadMachine>("Toaster" + i, kitchen.Transform, p, ToasterId, Bread, clock, Plates))
            .ToArray();
        KitchenKit.BuildUnitBodies(kitchen.Transform, Toasters, "toaster_body");
        BreadHolder = KitchenKit.BuildHolder("BreadBasket", kitchen.Transform, BreadBasket, Bread, Toasters);

        CroissantOvens = CroissantUnits
            .Select((p, i) => KitchenKit.BuildBurnable<CroissantMachine>("CroissantOven" + i, kitchen.Transform, p, CroissantOvenId, Croissant, clock, Plates))
            .ToArray();
        KitchenKit.BuildUnitLocks(kitchen.Transform, CroissantOvens);
        CroissantHolder = KitchenKit.BuildHolder("CroissantTray", kitchen.Transform, CroissantTray, Croissant, CroissantOvens);

        var pictures = new GameObject("BreadPicture", kitchen.Transform);
        var picture = pictures.AddComponent<IngredientSpriteController>();
        picture.ingredientId = Bread;
        picture.sprites = [new("bread_1"), new("bread_2"), new("bread_3")];
        pictures.AddComponent<TambleChef.Engine.Widgets.SpriteRenderer>();

        // The toaster's tray picture follows the toaster's level.
        var tray = new GameObject("ToasterTray", kitchen.Transform);
        tray.Transform.Position = ToasterUnits[0] + new Vector3(0.9f, -0.8f, 0f);
        var trayPicture = tray.AddComponent<PlateSpriteController>();
        trayPicture.id = ToasterId;
        trayPicture.PlateSprite = tray.AddComponent<TambleChef.Engine.Widgets.SpriteRenderer>();
        trayPicture.sprites = [new("toaster_tray_1"), new("toaster_tray_2"), new("toaster_tray_3")];

        Jars = JarPlaces.Select(j => ApplianceKit.BuildJar("Jar" + j.Id, kitchen.Transform, j.At, j.Id, Plates)).ToArray();
        CoffeeGroup = ApplianceKit.BuildWaterGroup("CoffeeMachine", kitchen.Transform, CoffeeCorner, CoffeeGroupId, Coffee, clock);

        Bin = KitchenKit.BuildTrashBin(kitchen.Transform, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    public ServePlateController[] Plates { get; }

    public BreadMachine[] Toasters { get; }

    public IngredientHolder BreadHolder { get; }

    public CroissantMachine[] CroissantOvens { get; }

    public IngredientHolder CroissantHolder { get; }

    /// <summary>Jam, butter, egg and cheese, in that order.</summary>
    public ToppingIngredient[] Jars { get; }

    public MultiWaterMachine CoffeeGroup { get; }

    public TrashBinController Bin { get; }

    public ToppingIngredient Jar(int foodId) => Jars.First(j => j.foodId == foodId);

    /// <summary>Builds the restaurant into a scene being loaded; its variants add their own parts on top.</summary>
    public static Restaurant1Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant1Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            // Built whether or not anyone listens.
            var copy = new Restaurant1Scene(scene);
            built?.Invoke(copy);
        });
}
