using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// Level 4-5's tutorial: restaurant 4 in tutorial mode with one customer placed by hand who orders a yakitori, and
/// the yakitori tutorial feeding the grill from its tray and serving from the first skewer plate.
/// </summary>
public sealed class Restaurant10_2Scene
{
    public const string SceneName = "Restaurant10_2";

    // Close to its seat, so it sits before the first hint asks about its order.
    private static readonly Vector3 CustomerStart = new(-2.6f, 2.0f, 0f);
    private const int CustomerId = 37, SeatIndex = 1;

    private Restaurant10_2Scene(Scene scene)
    {
        Restaurant = Restaurant10Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, CustomerId, SeatIndex, CustomerStart, [Restaurant10Scene.Yakitori]);

        var tutorialObject = new GameObject("YakitoriTutorial", root);
        var tutorial = tutorialObject.AddComponent<YakitoriTutorialController>();
        var hints = tutorialObject.Transform;
        var plate = Restaurant.SkewerPlates[0];
        tutorial.machineId = Restaurant10Scene.YakitoriGrillId;
        tutorial.ingredientHolder = Restaurant.YakitoriHolder;
        tutorial.servePlate = plate;
        tutorial.orderTutPanel = TutorialPanelKit.Hint("OrderTutorial", hints, Customer.Transform, "tut_yakitori_order", tutorial.OnClickOrderTut);
        tutorial.IngredientHolderTutPanel = TutorialPanelKit.Hint("HolderTutorial", hints, Restaurant.YakitoriHolder.Transform,
            "tut_yakitori_holder", tutorial.OnClickHolderTut);
        tutorial.FoodTutPanel = TutorialPanelKit.Hint("FoodTutorial", hints, plate.Transform, "tut_yakitori_food", tutorial.OnClickFoodTut);
        Tutorial = tutorial;
    }

    public Restaurant10Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public YakitoriTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant10_2Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant10_2Scene(scene);
            built?.Invoke(copy);
        });
}
