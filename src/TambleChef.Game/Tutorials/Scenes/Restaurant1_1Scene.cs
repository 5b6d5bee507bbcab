/*
 * Builds restaurant 1 as a playable first lesson when the scene system opens the registered name.
 * The private constructor is reached only through Register's callback, and it works in dependency
 * order: the level, then its tutorial flags, the customer, and last the script with its hints.
 * Each hint ties a spot in the kitchen to a click handler of the same FirstPlayTutorial, which
 * also receives the appliances it has to work with.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The new player's first level: restaurant 1's scene in tutorial mode, one customer placed by hand near the
/// second seat, and the first-play tutorial walking through one jam toast.
/// </summary>
public sealed class Restaurant1_1Scene
{
    public const string SceneName = "Restaurant1_1";

    public const int FirstCustomerId = 1;

    // ---- layout ----
    private const int SeatIndex = 1;
    private static readonly Vector3 CustomerStart = new(-4.6f, 1.6f, 0f);

    private Restaurant1_1Scene(Scene scene)
    {
        Restaurant = Restaurant1Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var seat = Restaurant.Customers.seats[SeatIndex];
        // The order is one dish whose id is the sum of the bread and jam ids. The customer is
        // placed active, so it heads for its seat without a spawn wave.
        Customer = TutorialSceneKit.PlaceCustomer(Restaurant.Customers, FirstCustomerId, SeatIndex, CustomerStart,
            [Restaurant1Scene.Bread + Restaurant1Scene.Jam]);

        var tutorialObject = new GameObject("FirstPlayTutorial", root);
        // The script has to exist before the hints, since each hint takes one of its methods as
        // the click handler.
        var tutorial = tutorialObject.AddComponent<FirstPlayTutorial>();
        var hints = tutorialObject.Transform;
        var toaster = Restaurant.Toasters[0];
        var plate = Restaurant.Plates[0];
        // Points at the third product position of the seat, index 2, and falls back to the seat
        // itself when it has no SeatController or that entry is null. An array with fewer than
        // three entries would throw.
        var orderSlot = seat.GetComponent<SeatController>()?.productsPos[2] ?? seat;
        tutorial.characterTut = TutorialPanelKit.Hint("CharacterTut", hints, Customer.Transform, "tut_character", tutorial.OnClickCharacterPanel);
        tutorial.orderTut = TutorialPanelKit.Hint("OrderTut", hints, orderSlot, "tut_order", tutorial.OnClickOrderTut);
        tutorial.breadTut = TutorialPanelKit.Hint("BreadTut", hints, Restaurant.BreadHolder.Transform, "tut_bread", tutorial.OnClickBreadTut);
        tutorial.breadMachineTut = TutorialPanelKit.Hint("BreadMachineTut", hints, toaster.Transform, "tut_bread_machine", tutorial.OnClickBreadMachineTut);
        var jar = Restaurant.Jar(Restaurant1Scene.Jam);
        tutorial.jamTut = TutorialPanelKit.Hint("JamTut", hints, jar.Transform, "tut_jam", tutorial.OnClickJamTut);
        tutorial.sandwichJamTut = TutorialPanelKit.Hint("SandwichJamTut", hints, plate.Transform, "tut_serve", tutorial.OnClickSandwichJameTut);
        // These are the same objects the hints point at, so a change of toaster, plate or jar must
        // reach both.
        tutorial.breadHolder = Restaurant.BreadHolder;
        tutorial.breadMachine = toaster;
        tutorial.jamTopping = jar;
        tutorial.servePlate = plate;
        Tutorial = tutorial;
    }

    public Restaurant1Scene Restaurant { get; }

    public CustomerController Customer { get; }

    public FirstPlayTutorial Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant1_1Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            // Built whether or not anyone listens.
            var copy = new Restaurant1_1Scene(scene);
            built?.Invoke(copy);
        });
}
