/*
 * Builds a whole restaurant scene in one constructor run, started by Build or by the callback that
 * Register gives to the scene system. Waffle irons, cake oven, cream whipper and topping jars all
 * receive the same Plates array, so that station is built first; the ice-cream machine, shaved-ice
 * machine and juicer each get their own vessels, also built beforehand. Trays come last in each
 * group because they take the machines they feed. Private helpers make what the kits are not asked
 * for: machine bodies, the sprinkles shaker and the juice glasses. Dish ids are sums of ingredient
 * ids, which limits the choice of new ids.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Restaurant 3, the sweet parlour: the ice-cream machine with its cups, two waffle irons fed by the waffle tray with
/// syrup, chocolate and sprinkles, the cake oven and its tray with strawberry, cherry and blueberry, the cream whipper
/// and its tray, all over the plate station of appliance 300; the milkshake blender pouring glasses, the shaved-ice
/// machine with its bowls, the orange-juice corner with its two glasses, the trash bin, four seats and the dishes this
/// kitchen can make.
/// </summary>
public sealed class Restaurant9Scene
{
    public const string SceneName = "Restaurant9";

    public const int PlateMachineId = 300;
    public const int IceCreamMachineId = 310;
    public const int WaffleIronId = 320;
    public const int CakeOvenId = 330;
    public const int CreamWhipperId = 340;
    public const int MilkshakeBlenderId = 350;
    public const int ShavedIceMachineId = 360;
    public const int JuicerId = 370;

    public const int Milkshake = 3000;
    public const int Waffle = 3100;
    /// <summary>
    /// This id lies among the waffle sums, at 3100 + 12, so no waffle topping may have the id 12.
    /// Syrup, at 11, gives 3111 and just misses it.
    /// </summary>
    public const int IceCream = 3112;
    public const int Cake = 3200;
    public const int ShavedIce = 3300;
    public const int WhippedCream = 3400;
    public const int OrangeJuice = 3500;
    /// <summary>
    /// A topping's id is added to its base to name the finished dish: a waffle with chocolate is
    /// 3100 + 25 = 3125, and a cake with cherry is 3200 + 33 = 3233.
    /// </summary>
    public const int Syrup = 11;
    public const int Chocolate = 25;
    public const int Sprinkles = 26;
    public const int Strawberry = 16;
    public const int Cherry = 33;
    /// <summary>
    /// The three cake toppings sum to 16 + 33 + 51 = 100, which lifts a cake from 3200 to 3300, the
    /// id of the shaved ice. Check sums like this before changing any of them.
    /// </summary>
    public const int Blueberry = 51;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    private const float UpperRow = -1.4f;
    /// <summary>
    /// Plates, cups, bowls and glasses stand in this row. Machines and jars fill the row above; the
    /// trays, the bin, the shaved-ice machine and the juicer stand below.
    /// </summary>
    private const float MiddleRow = -2.9f;
    private const float LowerRow = -4.3f;
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 1.6f, 0f), new(-1.8f, 1.6f, 0f), new(1.8f, 1.6f, 0f), new(5.4f, 1.6f, 0f)];
    /// <summary>
    /// Half the view is 9.6 units wide, so both spawn points, at 11, lie 1.4 units beyond its edge
    /// and customers come in from out of sight.
    /// </summary>
    private static readonly Vector3 LeftSpawn = new(-11f, 1.6f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 1.6f, 0f);
    private static readonly int[] CustomerIds = [1, 2, 3, 4, 5, 6, 7];

    private static readonly Vector3 IceCreamPlace = new(-8.6f, UpperRow, 0f);
    private static readonly Vector3[] IceCreamCups = [new(-8.5f, MiddleRow, 0f), new(-7.3f, MiddleRow, 0f), new(-6.1f, MiddleRow, 0f)];
    /// <summary>
    /// The constructor makes one iron per entry, and the tray and the stands take the resulting
    /// array, so a further place here adds an iron to all of them.
    /// </summary>
    private static readonly Vector3[] WaffleUnits = [new(-7.0f, UpperRow, 0f), new(-5.4f, UpperRow, 0f)];
    private static readonly Vector3 WaffleTray = new(-7.0f, LowerRow, 0f);
    private static readonly (int Id, Vector3 At)[] WaffleJarPlaces = [(Syrup, new(-3.9f, UpperRow, 0f)), (Chocolate, new(-2.9f, UpperRow, 0f))];
    /// <summary>
    /// Kept out of the jar list because the shaker uses another component type and has its own
    /// builder; its x carries on the one-unit steps of the syrup and chocolate jars.
    /// </summary>
    private static readonly Vector3 SprinklesPlace = new(-1.9f, UpperRow, 0f);
    private static readonly Vector3 CakeOvenPlace = new(-0.3f, UpperRow, 0f);
    private static readonly Vector3 CakeTray = new(-0.3f, LowerRow, 0f);
    private static readonly (int Id, Vector3 At)[] CakeJarPlaces =
        [(Strawberry, new(1.1f, UpperRow, 0f)), (Cherry, new(2.1f, UpperRow, 0f)), (Blueberry, new(3.1f, UpperRow, 0f))];
    private static readonly Vector3 CreamWhipperPlace = new(4.6f, UpperRow, 0f);
    private static readonly Vector3 CreamTray = new(3.4f, LowerRow, 0f);
    private static readonly Vector3 MilkshakePlace = new(6.6f, UpperRow, 0f);
    private static readonly Vector3 ShavedIcePlace = new(1.7f, LowerRow, 0f);
    /// <summary>
    /// Centred on the shaved-ice machine at x 1.7, with 1.3 units between bowls.
    /// </summary>
    private static readonly Vector3[] ShavedIceBowls = [new(0.4f, MiddleRow, 0f), new(1.7f, MiddleRow, 0f), new(3.0f, MiddleRow, 0f)];
    private static readonly Vector3 JuicerPlace = new(6.0f, LowerRow, 0f);
    private static readonly Vector3[] JuiceGlasses = [new(4.8f, MiddleRow, 0f), new(6.1f, MiddleRow, 0f)];
    private static readonly Vector3 TrashBin = new(-5.0f, LowerRow, 0f);

    // Level 1 uses place 0, level 2 places 1 and 2, level 3 the plates' own places.
    private static readonly Vector3[] PlatePlaces = [new(-2.6f, MiddleRow, 0f), new(-3.3f, MiddleRow, 0f), new(-1.9f, MiddleRow, 0f)];
    /// <summary>
    /// Every level's layout is centred on x = -2.6: one plate there, two at -3.3 and -1.9, three at
    /// -4.0, -2.6 and -1.2. This array needs an entry for each plate of the station, since the
    /// constructor indexes it by plate number.
    /// </summary>
    private static readonly Vector3[] PlatesAtLevel3 = [new(-4.0f, MiddleRow, 0f), new(-2.6f, MiddleRow, 0f), new(-1.2f, MiddleRow, 0f)];

    /// <summary>What the orders can ask for; every dish of this kitchen is also an order. Bases come first.</summary>
    public static readonly FoodBaseData[] Dishes =
    [
        new(Milkshake, Milkshake), new(Waffle, Waffle), new(Waffle + Syrup, Waffle, Syrup), new(IceCream, IceCream),
        new(Waffle + Chocolate, Waffle, Chocolate), new(Waffle + Sprinkles, Waffle, Sprinkles), new(Cake, Cake),
        // Cakes take one topping only: the three together would add up to the shaved ice.
        new(Cake + Strawberry, Cake, Strawberry), new(Cake + Cherry, Cake, Cherry), new(Cake + Blueberry, Cake, Blueberry),
        new(ShavedIce, ShavedIce), new(WhippedCream, WhippedCream), new(OrangeJuice, OrangeJuice),
    ];

    private Restaurant9Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame();
        var root = Frame.Root.Transform;
        // The same list goes to the product factory and to the food factory below, so what can be
        // ordered and what can be cooked stay in step.
        Products = LevelSceneKit.BuildProductFactory(root, Dishes);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds);

        var kitchen = new GameObject("Kitchen", root);
        KitchenKit.BuildCanvasWorld(kitchen.Transform);
        // The milkshake glasses are served through the blender's own tap, so they are ordinary dishes.
        Foods = ApplianceKit.BuildFoodFactory(kitchen.Transform, Dishes);
        // Shared by every cooking appliance below, so it is made before any of them.
        var clock = KitchenKit.BuildClockTemplate();

        Plates = KitchenKit.BuildPlateStation(kitchen.Transform, PlateMachineId, PlatePlaces);
        // The station was given the places for levels 1 and 2; the plates' own transforms must
        // hold the level 3 places, so they are set once the station exists.
        for (var i = 0; i < Plates.Length; i++)
        {
            Plates[i].Transform.Position = PlatesAtLevel3[i];
        }

        // The cups carry the ice-cream machine's id, not the station's, which ties them to that
        // machine and keeps them apart from the shared plates.
        IceCreamCupsOfMachine = IceCreamCups.Select((p, i) => KitchenKit.BuildPlate("IceCreamCup" + i, kitchen.Transform, p, IceCreamMachineId)).ToArray();
        IceCreamMachine = ApplianceKit.BuildPlateCooker<IceCreamMachine>("IceCreamMachine", kitchen.Transform, IceCreamPlace,
            IceCreamMachineId, IceCream, clock, IceCreamCupsOfMachine);
        DressBody(IceCreamMachine, "ice_cream_body");

        WaffleIrons = WaffleUnits
            .Select((p, i) => KitchenKit.BuildBurnable<WaffleMachine>("WaffleIron" + i, kitchen.Transform, p, WaffleIronId, Waffle, clock, Plates))
            .ToArray();
        // Each iron gets a body of its own, because the animation hangs below the iron's object
        // and cannot serve two.
        foreach (var iron in WaffleIrons)
        {
            iron.machineBodyAnimation = BodyAnimation(iron.GameObject, "waffle_iron_body");
        }

        KitchenKit.BuildUnitBodies(kitchen.Transform, WaffleIrons, "waffle_iron_stand");
        WaffleHolder = KitchenKit.BuildHolder("WaffleTray", kitchen.Transform, WaffleTray, Waffle, WaffleIrons);

        CakeOven = KitchenKit.BuildBurnable<CakeMachine>("CakeOven", kitchen.Transform, CakeOvenPlace, CakeOvenId, Cake, clock, Plates);
        KitchenKit.BuildUnitBodies(kitchen.Transform, [CakeOven], "cake_oven_stand");
        // The tray expects a collection of machines, so a single oven is wrapped in one; the cream
        // tray does the same.
        CakeHolder = KitchenKit.BuildHolder("CakeTray", kitchen.Transform, CakeTray, Cake, [CakeOven]);

        CreamWhipper = KitchenKit.BuildBurnable<WhippedCreamMachine>("CreamWhipper", kitchen.Transform, CreamWhipperPlace, CreamWhipperId,
            WhippedCream, clock, Plates);
        CreamWhipper.machineSprite = CreamWhipper.GameObject.AddComponent<SpriteRenderer>();
        CreamWhipper.machineSprites = [new("cream_whipper_1"), new("cream_whipper_2"), new("cream_whipper_3")];
        KitchenKit.BuildUnitBodies(kitchen.Transform, [CreamWhipper], "cream_whipper_stand");
        CreamHolder = KitchenKit.BuildHolder("CreamTray", kitchen.Transform, CreamTray, WhippedCream, [CreamWhipper]);

        // Concat keeps the waffle jars ahead of the cake jars, the order in which the Jars
        // property lists them: indexes 0 and 1 for waffles, 2 to 4 for cakes.
        Jars = WaffleJarPlaces.Concat(CakeJarPlaces)
            .Select(j => ApplianceKit.BuildJar("Jar" + j.Id, kitchen.Transform, j.At, j.Id, Plates))
            .ToArray();
        SprinklesJar = BuildSprinkles(kitchen.Transform, Plates);

        // Takes no plates, unlike the cookers around it, as it pours its own glasses.
        MilkshakeBlender = ApplianceKit.BuildGlassPourer("MilkshakeBlender", kitchen.Transform, MilkshakePlace, MilkshakeBlenderId, Milkshake, clock);

        ShavedIceBowlsOfMachine = ShavedIceBowls.Select((p, i) => KitchenKit.BuildPlate("ShavedIceBowl" + i, kitchen.Transform, p, ShavedIceMachineId)).ToArray();
        ShavedIceMachine = ApplianceKit.BuildPlateCooker<KachangMachine>("ShavedIceMachine", kitchen.Transform, ShavedIcePlace,
            ShavedIceMachineId, ShavedIce, clock, ShavedIceBowlsOfMachine);
        // The body here is an animated skeleton, whereas the ice-cream machine and the juicer take
        // a sprite renderer through DressBody.
        ShavedIceMachine.machineBody = BodyAnimation(ShavedIceMachine.GameObject, "shaved_ice_body");

        // The juicer is an ice-cream style tap appliance filling the corner's two glasses.
        JuiceGlassesOfJuicer = JuiceGlasses.Select((p, i) => BuildOrangePlate("JuiceGlass" + i, kitchen.Transform, p)).ToArray();
        // The glasses must exist by now, since they are passed in as the plates to fill; they hold
        // the same JuicerId as this machine.
        Juicer = ApplianceKit.BuildPlateCooker<IceCreamMachine>("Juicer", kitchen.Transform, JuicerPlace, JuicerId, OrangeJuice, clock,
            JuiceGlassesOfJuicer);
        DressBody(Juicer, "juicer_body");
        // Sits on the same object as the IceCreamMachine component, so the juicer carries both
        // behaviours.
        Juicer.GameObject.AddComponent<OrangeJuiceMachine>();

        Bin = KitchenKit.BuildTrashBin(kitchen.Transform, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    /// <summary>The station of appliance 300: waffles, cakes and cream.</summary>
    public ServePlateController[] Plates { get; }

    public IceCreamMachine IceCreamMachine { get; }

    public ServePlateController[] IceCreamCupsOfMachine { get; }

    public WaffleMachine[] WaffleIrons { get; }

    public IngredientHolder WaffleHolder { get; }

    public CakeMachine CakeOven { get; }

    public IngredientHolder CakeHolder { get; }

    public WhippedCreamMachine CreamWhipper { get; }

    public IngredientHolder CreamHolder { get; }

    /// <summary>Syrup and chocolate for waffles, then strawberry, cherry and blueberry for cakes.</summary>
    public ToppingIngredient[] Jars { get; }

    public AsparagusIngredientPlate SprinklesJar { get; }

    public WineMachine MilkshakeBlender { get; }

    public KachangMachine ShavedIceMachine { get; }

    public ServePlateController[] ShavedIceBowlsOfMachine { get; }

    public IceCreamMachine Juicer { get; }

    public OrangePlate[] JuiceGlassesOfJuicer { get; }

    public TrashBinController Bin { get; }

    /// <summary>
    /// Finds a jar by food id and throws InvalidOperationException when none matches. Sprinkles are
    /// not in Jars, so reach them through SprinklesJar.
    /// </summary>
    public ToppingIngredient Jar(int foodId) => Jars.First(j => j.foodId == foodId);

    /// <summary>Builds the restaurant into a scene being loaded; its variants add their own parts on top.</summary>
    public static Restaurant9Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant9Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant9Scene(scene);
            // Runs after the constructor has returned, so a listener can add to a complete
            // restaurant; with no listener the scene is just built.
            built?.Invoke(copy);
        });

    /// <summary>
    /// Adds a renderer to the machine's own object and derives three sprite names from the given
    /// stem, so "juicer_body" yields "juicer_body_1" to "juicer_body_3".
    /// </summary>
    private static void DressBody(IceCreamMachine machine, string bodyName)
    {
        machine.machineBody = machine.GameObject.AddComponent<SpriteRenderer>();
        machine.machineBodiesSprites = [new(bodyName + "_1"), new(bodyName + "_2"), new(bodyName + "_3")];
    }

    /// <summary>
    /// Builds a child object holding the skeleton and a controller that drives it. The caller must
    /// store the returned controller on its machine, as nothing here links the two.
    /// </summary>
    private static MachineAnimationController BodyAnimation(GameObject owner, string dataName)
    {
        var body = new GameObject("Body", owner.Transform);
        // The skin and animation names are plain strings, so a rename here has to be matched
        // wherever they are played.
        var data = new SkeletonData(dataName).WithSkins("1", "2", "3")
            .WithAnimation("idle", 1f).WithAnimation("lv1", 1f).WithAnimation("lv2", 1f).WithAnimation("idle_2", 1f)
            .WithAnimation("on", 0.4f).WithAnimation("off", 0.4f);
        var skeleton = body.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        var wrapper = body.AddComponent<MachineAnimationController>();
        wrapper.skeletonAnimation = skeleton;
        return wrapper;
    }

    /// <summary>The sprinkles shaker: a softer jar that hides itself while locked.</summary>
    private static AsparagusIngredientPlate BuildSprinkles(Transform parent, ServePlateController[] plates)
    {
        var shaker = new GameObject("Sprinkles", parent);
        shaker.Transform.Position = SprinklesPlace;
        shaker.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        var jar = shaker.AddComponent<AsparagusIngredientPlate>();
        jar.foodId = Sprinkles;
        jar.spriteRenderer = shaker.AddComponent<SpriteRenderer>();
        jar.sprites = [new("jar_26_1"), new("jar_26_2"), new("jar_26_3")];
        // The shaker keeps a reference to the station's own array, so it works on the same plates
        // as the other jars.
        jar.plates = plates;
        jar.clickAudio = new AudioClip("jar_click", 0.2f);
        return jar;
    }

    /// <summary>
    /// Wires one juice glass by hand, because it needs the OrangePlate component where BuildPlate
    /// supplies the plates used elsewhere.
    /// </summary>
    private static OrangePlate BuildOrangePlate(string name, Transform parent, Vector3 position)
    {
        var glass = new GameObject(name, parent);
        glass.Transform.Position = position;
        glass.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.8f);
        var plate = glass.AddComponent<OrangePlate>();
        // Uses the juicer's id, as the cups and bowls use the ids of their machines.
        plate.id = JuicerId;
        plate.dish = glass.AddComponent<SpriteRenderer>();
        plate.dishSprites = [new("juice_glass_1"), new("juice_glass_2"), new("juice_glass_3")];
        plate.addIngredientSfx = new AudioClip("add_ingredient", 0.3f);
        plate.foodServeSfx = new AudioClip("food_serve", 0.3f);
        plate.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        return plate;
    }
}
