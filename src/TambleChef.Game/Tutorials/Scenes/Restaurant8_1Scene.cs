using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The first play of level 2-1: restaurant 2's scene in tutorial mode, one customer placed by hand near the second
/// seat ordering a burger, and the burger tutorial walking through bun, steak, grill and serve.
/// </summary>
public sealed class Restaurant8_1Scene
{
    public const string SceneName = "Restaurant8_1";

    public const int FirstCustomerId = 1;

    // ---- layout ----
    private const int SeatIndex = 1;

    // Close to the seat: the order hint shows a second in, and game time stops while it shows.
    private static readonly Vector3 CustomerStart = new(-2.8f, 1.6f, 0f);

    private Restaurant8_1Scene(Scene scene)
    {
        Restaurant = Restaurant8Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var seat = Restaurant.Customers.seats[SeatIndex];
        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, FirstCustomerId, SeatIndex, CustomerStart,
            [Restaurant8Scene.Burger]);

        var tutorialObject = new GameObject("BurgerTutorial", root);
        var tutorial = tutorialObject.AddComponent<BurgerTutorialController>();
        var hints = tutorialObject.Transform;
        var grill = Restaurant.SteakGrills[0];
        var plate = Restaurant.Plates[0];
        var orderSlot = seat.GetComponent<SeatController>()?.productsPos[2] ?? seat;
        tutorial.orderTut = TutorialPanelKit.Hint("OrderTut", hints, orderSlot, "tut_burger_order", tutorial.OnClickOrderTut);
        tutorial.bunTut = TutorialPanelKit.Hint("BunTut", hints, Restaurant.BurgerBuns.Transform, "tut_burger_bun", tutorial.OnClickBunTut);
        tutorial.steakTut = TutorialPanelKit.Hint("SteakTut", hints, Restaurant.SteakHolder.Transform, "tut_burger_steak", tutorial.OnClickSteakTut);
        tutorial.steakmachineTut = TutorialPanelKit.Hint("SteakMachineTut", hints, grill.Transform, "tut_burger_grill",
            tutorial.OnClickSteakMachineTut);
        tutorial.burgerTut = TutorialPanelKit.Hint("BurgerTut", hints, plate.Transform, "tut_serve", tutorial.OnClickBurgerTut);
        tutorial.bunMachine = Restaurant.BurgerBuns;
        tutorial.steakHolder = Restaurant.SteakHolder;
        tutorial.steakMachine = grill;
        tutorial.servePlate = plate;
        Tutorial = tutorial;
    }

    public Restaurant8Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public BurgerTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant8_1Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant8_1Scene(scene);
            built?.Invoke(copy);
        });
}
