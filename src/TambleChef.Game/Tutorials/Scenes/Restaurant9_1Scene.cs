using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The first play of level 3-1: restaurant 3's scene in tutorial mode, one customer placed by hand near the second
/// seat ordering an ice cream, and the ice-cream tutorial walking through the order, the machine and the serve.
/// </summary>
public sealed class Restaurant9_1Scene
{
    public const string SceneName = "Restaurant9_1";

    public const int FirstCustomerId = 1;

    // ---- layout ----
    private const int SeatIndex = 1;
    // Close to the seat: the order hint shows a second in, and game time stops while it shows.
    private static readonly Vector3 CustomerStart = new(-2.8f, 1.6f, 0f);

    private Restaurant9_1Scene(Scene scene)
    {
        Restaurant = Restaurant9Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var seat = Restaurant.Customers.seats[SeatIndex];
        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, FirstCustomerId, SeatIndex, CustomerStart,
            [Restaurant9Scene.IceCream]);

        var tutorialObject = new GameObject("IceCreamTutorial", root);
        var tutorial = tutorialObject.AddComponent<IceCreamTutorialController>();
        var hints = tutorialObject.Transform;
        var machine = Restaurant.IceCreamMachine;
        var cup = Restaurant.IceCreamCupsOfMachine[0];
        var orderSlot = seat.GetComponent<SeatController>()?.productsPos[2] ?? seat;
        tutorial.orderTut = TutorialPanelKit.Hint("OrderTut", hints, orderSlot, "tut_ice_cream_order", tutorial.OnClickOrderTut);
        tutorial.iceCreamMachineTut = TutorialPanelKit.Hint("IceCreamMachineTut", hints, machine.Transform, "tut_ice_cream_machine",
            tutorial.OnClickIceCreamMachineTut);
        tutorial.iceCreamTut = TutorialPanelKit.Hint("IceCreamTut", hints, cup.Transform, "tut_serve", tutorial.OnClickIceCreamTut);
        tutorial.iceCreamMachine = machine;
        tutorial.servePlate = cup;
        Tutorial = tutorial;
    }

    public Restaurant9Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public IceCreamTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant9_1Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant9_1Scene(scene);
            built?.Invoke(copy);
        });
}
