/*
 * Builds restaurant 1 with a ready-made combo: three seated orders and two dishes already waiting
 * on extra plates. Register hands the scene system a callback that runs the private constructor
 * for each copy. The constructor builds the level and sets its tutorial flags, then places
 * customers and plates, because the hints created last need their transforms. The two plates also
 * go to the ComboTutorialController directly.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// Level 1-2's tutorial: restaurant 1 in tutorial mode with three customers placed by hand, a toast and a jam toast
/// set out on two plates of their own, and the combo tutorial serving them with the coffee.
/// </summary>
public sealed class Restaurant1_2Scene
{
    public const string SceneName = "Restaurant1_2";

    /// <summary>
    /// Combined dishes are numbered by adding their parts' ids, so this matches an order for bread
    /// with jam.
    /// </summary>
    public const int JamToast = Restaurant1Scene.Bread + Restaurant1Scene.Jam;

    // ---- layout ----
    private static readonly Vector3 BreadPlatePlace = new(-3.4f, -3.6f, 0f);
    private static readonly Vector3 JamPlatePlace = new(4.0f, -3.9f, 0f);
    /// <summary>
    /// Seat is a zero-based index into the factory's seats. Row order matters: the character hint
    /// points at the first row's customer, the one who orders coffee.
    /// </summary>
    private static readonly (int Id, int Seat, Vector3 Start, int Dish)[] CustomerPlaces =
    [
        (1, 0, new(-7.2f, 1.6f, 0f), Restaurant1Scene.Coffee),
        (2, 1, new(-3.4f, 1.6f, 0f), Restaurant1Scene.Bread),
        (3, 2, new(3.4f, 1.6f, 0f), JamToast),
    ];

    private Restaurant1_2Scene(Scene scene)
    {
        Restaurant = Restaurant1Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        // ToArray places the customers right here, in table order, so Customers[i] belongs to
        // CustomerPlaces[i].
        Customers = CustomerPlaces
            .Select(c => TutorialSceneKit.PlaceCustomer(Restaurant.Customers, c.Id, c.Seat, c.Start, [c.Dish]))
            .ToArray();

        // Outside the plate station, so they show whatever the station's level.
        BreadPlate = KitchenKit.BuildPlate("TutorialBreadPlate", root, BreadPlatePlace, Restaurant1Scene.PlateMachineId);
        JamPlate = KitchenKit.BuildPlate("TutorialJamPlate", root, JamPlatePlace, Restaurant1Scene.PlateMachineId);
        // SetOut only attaches a component that stores the dish one frame after it starts, so both
        // plates are still without their dish when this constructor returns. The ids must equal
        // the orders of the second and third customers for the dishes to match.
        TutorialSceneKit.SetOut(BreadPlate, Restaurant1Scene.Bread);
        TutorialSceneKit.SetOut(JamPlate, JamToast);

        var tutorialObject = new GameObject("ComboTutorial", root);
        var tutorial = tutorialObject.AddComponent<ComboTutorialController>();
        var hints = tutorialObject.Transform;
        tutorial.characterTutorial = TutorialPanelKit.Hint("CharacterTutorial", hints, Customers[0].Transform, "tut_combo_character", tutorial.OnClickCharacterTut);
        tutorial.coffeTutorial = TutorialPanelKit.Hint("CoffeTutorial", hints, Restaurant.CoffeeGroup.Transform, "tut_combo_coffee", tutorial.OnClickCoffeCup);
        tutorial.breadTutorial = TutorialPanelKit.Hint("BreadTutorial", hints, BreadPlate.Transform, "tut_combo_bread", tutorial.OnClickBread);
        tutorial.jamTutorial = TutorialPanelKit.Hint("JamTutorial", hints, JamPlate.Transform, "tut_combo_jam", tutorial.OnClickBreadJam);
        // The combo bar's countdown must already be assigned by the restaurant's build, or reading
        // its transform throws here.
        tutorial.comboTutorial = TutorialPanelKit.Hint("ComboTutorial", hints, Restaurant.Frame.ComboBar.comboCountDown!.Transform, "tut_combo", tutorial.OnClickComboTut);
        tutorial.breadPlate = BreadPlate;
        tutorial.jamPlate = JamPlate;
        Tutorial = tutorial;
    }

    public Restaurant1Scene Restaurant { get; }

    public CustomerController[] Customers { get; }

    public ServePlateController BreadPlate { get; }

    public ServePlateController JamPlate { get; }

    public ComboTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant1_2Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant1_2Scene(scene);
            built?.Invoke(copy);
        });
}
