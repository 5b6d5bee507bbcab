/*
 * Assembles a restaurant scene in one pass through a private constructor, reached either directly
 * by Build or through the callback that Register hands to the scene system. The order inside
 * matters: the frame supplies the root transform, both plate sets come before the machines and jar
 * that take them, and each machine comes before the tray that feeds it. One Plates array links the
 * sashimi board, the cream whisk, the red-bean jar and the level controller, while the skewer
 * grill works with a set of its own. The get-only properties then expose the finished parts.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Play.Scenes;

/// <summary>
/// Event restaurant 52, the sushi bar: the sashimi board and the matcha-cream whisk fed by their trays onto the two
/// plates of appliance 5100, the red-bean jar over those plates, the skewer grill with its tray and skewer plates,
/// the green-tea group of three cups, the trash bin and four seats. Everything reads the event data.
/// </summary>
public sealed class Restaurant52Scene
{
    public const string SceneName = "Restaurant52";

    /// <summary>
    /// The two plates, their level controller and the skewer plates all receive this id, so they
    /// stay matched only while they use this one constant.
    /// </summary>
    public const int PlateMachineId = 5100;
    public const int SashimiBoardId = 5110;
    public const int SkewerGrillId = 5120;
    public const int GreenTeaGroupId = 5130;
    public const int CreamWhiskId = 5140;

    public const int Sashimi = 9100;
    public const int Skewer = 9200;
    public const int GreenTea = 9300;
    public const int MatchaCream = 9400;
    /// <summary>
    /// Food ids add up: a base plus its topping gives the id of the combined dish, so matcha cream
    /// with red bean is 9400 + 81 = 9481. A new id must not make such a sum equal to another dish's
    /// id.
    /// </summary>
    public const int RedBean = 81;

    // ---- layout (world units; the view is 19.2 x 10.8 around the origin) ----
    private static readonly Vector3[] SeatPositions = [new(-5.4f, 2.0f, 0f), new(-1.8f, 2.0f, 0f), new(1.8f, 2.0f, 0f), new(5.4f, 2.0f, 0f)];
    /// <summary>
    /// The view ends 9.6 units from the origin (19.2 / 2), so an x of 11 on either side starts
    /// customers 1.4 units out of sight, at the same height as the seats.
    /// </summary>
    private static readonly Vector3 LeftSpawn = new(-11f, 2.0f, 0f);
    private static readonly Vector3 RightSpawn = new(11f, 2.0f, 0f);
    private static readonly int[] CustomerIds = [61, 62, 63, 64, 65, 66];
    private static readonly Vector3 SashimiBoard = new(-6.4f, -0.4f, 0f);
    private static readonly Vector3 SashimiTray = new(-8.2f, -2.2f, 0f);
    private static readonly Vector3 CreamWhisk = new(-4.6f, -0.4f, 0f);
    private static readonly Vector3 CreamTray = new(-8.2f, -3.8f, 0f);
    private static readonly Vector3[] PlatePlaces = [new(-6.4f, -2.2f, 0f), new(-4.8f, -2.2f, 0f)];
    /// <summary>
    /// Centred under the two plates it serves: (-6.4 - 4.8) / 2 = -5.6.
    /// </summary>
    private static readonly Vector3 RedBeanJar = new(-5.6f, -3.8f, 0f);
    private static readonly Vector3 SkewerGrill = new(0.4f, -0.4f, 0f);
    private static readonly Vector3[] SkewerPlatePlaces = [new(-0.6f, -2.2f, 0f), new(1.4f, -2.2f, 0f)];
    private static readonly Vector3 SkewerTray = new(0.4f, -3.8f, 0f);
    private static readonly Vector3 GreenTeaCorner = new(6.0f, -0.6f, 0f);
    private static readonly Vector3 TrashBin = new(7.4f, -3.8f, 0f);

    /// <summary>What the orders can ask for.</summary>
    public static readonly FoodBaseData[] Dishes =
    [
        new(Sashimi, Sashimi), new(Skewer, Skewer), new(GreenTea, GreenTea), new(MatchaCream, MatchaCream),
        new(MatchaCream + RedBean, MatchaCream, RedBean),
    ];

    public static readonly FoodBaseData[] StoredOnly = [];

    private Restaurant52Scene(Scene scene)
    {
        Scene = scene;
        Frame = LevelSceneKit.BuildFrame(isEvent: true);
        var root = Frame.Root.Transform;
        Products = LevelSceneKit.BuildProductFactory(root, Dishes, isEvent: true);
        Customers = LevelSceneKit.BuildCustomerFactory(root, SeatPositions, LeftSpawn, RightSpawn, CustomerIds, isEvent: true);

        var kitchen = new GameObject("Kitchen", root);
        var k = kitchen.Transform;
        KitchenKit.BuildCanvasWorld(k);
        Foods = ApplianceKit.BuildFoodFactory(k, Dishes, GreenTea);
        // One template serves the sashimi board, the cream whisk, the skewer grill and the tea
        // group, so it has to exist before the first of them is built.
        var clock = KitchenKit.BuildClockTemplate();

        var station = new GameObject("Plates" + PlateMachineId, k);
        // ToArray runs the query here and once only. Left lazy, it would build new plates each
        // time a machine or jar enumerated it.
        Plates = PlatePlaces.Select((p, i) => KitchenKit.BuildPlate("Plate" + i, station.Transform, p, PlateMachineId)).ToArray();
        var levels = station.AddComponent<PlateLevelController>();
        levels.machineId = PlateMachineId;
        levels.plates = Plates;
        levels.isEvent = true;

        SashimiBoardUnit = KitchenKit.BuildBurnable<SashimiMachineController>("SashimiBoard", k, SashimiBoard, SashimiBoardId, Sashimi, clock, Plates);
        // The calls to BuildBurnable, BuildHolder and BuildPan pass no event flag, so it is set by
        // hand on each result; a part added through them needs the same line to match the rest of
        // this event kitchen.
        SashimiBoardUnit.isEvent = true;
        SashimiBoardUnit.machineSprite = SashimiBoardUnit.GameObject.AddComponent<SpriteRenderer>();
        SashimiBoardUnit.machineSprites = [new Sprite("sashimi_board_1"), new Sprite("sashimi_board_2"), new Sprite("sashimi_board_3")];
        SashimiHolder = KitchenKit.BuildHolder("SashimiTray", k, SashimiTray, Sashimi, [SashimiBoardUnit]);
        SashimiHolder.isEvent = true;

        CreamWhiskUnit = KitchenKit.BuildBurnable<WhippedCreamMachine>("CreamWhisk", k, CreamWhisk, CreamWhiskId, MatchaCream, clock, Plates);
        CreamWhiskUnit.isEvent = true;
        CreamWhiskUnit.machineSprite = CreamWhiskUnit.GameObject.AddComponent<SpriteRenderer>();
        CreamWhiskUnit.machineSprites = [new Sprite("cream_whisk_1"), new Sprite("cream_whisk_2"), new Sprite("cream_whisk_3")];
        CreamHolder = KitchenKit.BuildHolder("CreamTray", k, CreamTray, MatchaCream, [CreamWhiskUnit]);
        CreamHolder.isEvent = true;
        RedBeanJarUnit = ApplianceKit.BuildJar("Jar" + RedBean, k, RedBeanJar, RedBean, Plates, isEvent: true);

        // These plates take two ids, the grill's and that of the plate appliance, unlike the plain
        // plates above, which take only the latter.
        SkewerPlates = SkewerPlatePlaces
            .Select((p, i) => ApplianceKit.BuildSkewerPlate("SkewerPlate" + i, k, p, Skewer, SkewerGrillId, PlateMachineId, isEvent: true))
            .ToArray();
        SkewerGrillUnit = ApplianceKit.BuildPan<YakitoriMachineController>("SkewerGrill", k, SkewerGrill, SkewerGrillId, Skewer, clock, SkewerPlates);
        SkewerGrillUnit.isEvent = true;
        SkewerHolder = KitchenKit.BuildHolder("SkewerTray", k, SkewerTray, Skewer, [SkewerGrillUnit]);
        SkewerHolder.isEvent = true;

        GreenTeaGroup = ApplianceKit.BuildWaterGroup("GreenTeaPot", k, GreenTeaCorner, GreenTeaGroupId, GreenTea, clock, isEvent: true);

        Bin = KitchenKit.BuildTrashBin(k, TrashBin);
    }

    public Scene Scene { get; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    /// <summary>The plates of appliance 5100: sashimi and matcha cream.</summary>
    public ServePlateController[] Plates { get; }

    public SashimiMachineController SashimiBoardUnit { get; }

    public IngredientHolder SashimiHolder { get; }

    public WhippedCreamMachine CreamWhiskUnit { get; }

    public IngredientHolder CreamHolder { get; }

    public ToppingIngredient RedBeanJarUnit { get; }

    public YakitoriServePlateController[] SkewerPlates { get; }

    public YakitoriMachineController SkewerGrillUnit { get; }

    public IngredientHolder SkewerHolder { get; }

    public MultiWaterMachine GreenTeaGroup { get; }

    public TrashBinController Bin { get; }

    public static Restaurant52Scene Build(Scene scene) => new(scene);

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant52Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            // The constructor finishes before the callback runs, so the listener finds every part
            // in place. Each call of the builder makes a separate instance.
            var copy = new Restaurant52Scene(scene);
            built?.Invoke(copy);
        });
}
