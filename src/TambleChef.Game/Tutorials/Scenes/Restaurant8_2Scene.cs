using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The first play of level 2-5: restaurant 2's scene in tutorial mode, one customer placed by hand near the third
/// seat ordering a lobster, and the tutorial walking through the lobster tray, the pot and the lobster plate.
/// </summary>
public sealed class Restaurant8_2Scene
{
    public const string SceneName = "Restaurant8_2";

    public const int FirstCustomerId = 1;

    // ---- layout ----
    private const int SeatIndex = 2;

    // Close to the seat: the order hint shows a second in, and game time stops while it shows.
    private static readonly Vector3 CustomerStart = new(2.8f, 1.6f, 0f);

    private Restaurant8_2Scene(Scene scene)
    {
        Restaurant = Restaurant8Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var seat = Restaurant.Customers.seats[SeatIndex];
        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, FirstCustomerId, SeatIndex, CustomerStart,
            [Restaurant8Scene.Lobster]);

        var tutorialObject = new GameObject("LobsterTutorial", root);
        var tutorial = tutorialObject.AddComponent<FoieGrasMachineTutorialController>();
        var hints = tutorialObject.Transform;
        var pot = Restaurant.LobsterPots[0];
        var plate = Restaurant.LobsterPlates[0];
        var orderSlot = seat.GetComponent<SeatController>()?.productsPos[2] ?? seat;
        tutorial.tutorialPanels =
        [
            TutorialPanelKit.Hint("OrderTut", hints, orderSlot, "tut_lobster_order", tutorial.OnClickOrderTut),
            TutorialPanelKit.Hint("HolderTut", hints, Restaurant.LobsterHolder.Transform, "tut_lobster_holder", tutorial.OnClickHolderTut),
            TutorialPanelKit.Hint("MachineTut", hints, pot.Transform, "tut_lobster_pot", tutorial.OnClickMachineTut),
            TutorialPanelKit.Hint("FoodTut", hints, plate.Transform, "tut_serve", tutorial.OnClickFoodTut),
        ];
        tutorial.ingredientHolder = Restaurant.LobsterHolder;
        tutorial.machine = pot;
        tutorial.servePlate = plate;
        Tutorial = tutorial;
    }

    public Restaurant8Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public FoieGrasMachineTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant8_2Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant8_2Scene(scene);
            built?.Invoke(copy);
        });
}
