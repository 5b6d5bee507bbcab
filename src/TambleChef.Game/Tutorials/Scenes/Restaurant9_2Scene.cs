using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The first play of level 3-8: restaurant 3's scene in tutorial mode, one customer placed by hand near the fourth
/// seat ordering an orange juice, and the tutorial walking through the juicer and its glass.
/// </summary>
public sealed class Restaurant9_2Scene
{
    public const string SceneName = "Restaurant9_2";

    public const int FirstCustomerId = 1;

    // ---- layout ----
    private const int SeatIndex = 3;

    // Close to the seat: the order hint shows a second in, and game time stops while it shows.
    private static readonly Vector3 CustomerStart = new(6.4f, 1.6f, 0f);

    private Restaurant9_2Scene(Scene scene)
    {
        Restaurant = Restaurant9Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var seat = Restaurant.Customers.seats[SeatIndex];
        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, FirstCustomerId, SeatIndex, CustomerStart,
            [Restaurant9Scene.OrangeJuice]);

        var tutorialObject = new GameObject("OrangeMachineTutorial", root);
        var tutorial = tutorialObject.AddComponent<OrangeMachineTutorial>();
        var hints = tutorialObject.Transform;
        var juicer = Restaurant.Juicer;
        var glass = Restaurant.JuiceGlassesOfJuicer[0];
        var orderSlot = seat.GetComponent<SeatController>()?.productsPos[2] ?? seat;
        tutorial.orderTutPanel = TutorialPanelKit.Hint("OrderTut", hints, orderSlot, "tut_juice_order", tutorial.OnClickOrderTut);
        tutorial.MachineTutPanel = TutorialPanelKit.Hint("MachineTut", hints, juicer.Transform, "tut_juicer", tutorial.OnClickMachineTut);
        tutorial.FoodTutPanel = TutorialPanelKit.Hint("FoodTut", hints, glass.Transform, "tut_serve", tutorial.OnClickFoodTut);
        tutorial.Machine = juicer;
        tutorial.servePlate = glass;
        Tutorial = tutorial;
    }

    public Restaurant9Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public OrangeMachineTutorial Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant9_2Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant9_2Scene(scene);
            built?.Invoke(copy);
        });
}
