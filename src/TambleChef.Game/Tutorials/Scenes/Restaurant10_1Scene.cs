using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// Level 4-1's tutorial: restaurant 4 in tutorial mode with a customer placed by hand who orders a kebab, a second
/// one who comes in later for a matcha, and the tutorial walking through the bun box, the pork tray and grill, the
/// kebab plate, then the matcha machine and its plate. Level 4-1's six waves make room for the two.
/// </summary>
public sealed class Restaurant10_1Scene
{
    public const string SceneName = "Restaurant10_1";

    public const int Kebab = Restaurant10Scene.KebabBun + Restaurant10Scene.Pork;

    // Close to their seats, so each sits before the hint that serves it.
    private static readonly (int Id, int Seat, Vector3 Start, int Dish, bool Active)[] CustomerPlaces =
    [
        (37, 0, new(-6.2f, 2.0f, 0f), Kebab, true),
        (38, 1, new(-2.6f, 2.0f, 0f), Restaurant10Scene.Matcha, false),
    ];

    private Restaurant10_1Scene(Scene scene)
    {
        Restaurant = Restaurant10Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;
        var r = Restaurant;

        Customers = CustomerPlaces
            .Select(c => TutorialSceneKit.PlaceCustomer(r.Customers, c.Id, c.Seat, c.Start, [c.Dish], c.Active))
            .ToArray();

        var tutorialObject = new GameObject("MachineTutorialRestaurant10", root);
        var tutorial = tutorialObject.AddComponent<MachineTutorialRestaurant10>();
        var hints = tutorialObject.Transform;
        var kebabPlate = r.Plates[0];
        var matchaPlate = r.MatchaMachine.plates[0];
        tutorial.bunMachine = r.BunBoxUnit;
        tutorial.GrillporkHolder = r.PorkHolder;
        tutorial.grillPorkMachine = r.PorkGrills[0];
        tutorial.kebabServePlate = kebabPlate;
        tutorial.matchaMachine = r.MatchaMachine;
        tutorial.matchaServePlate = matchaPlate;
        tutorial.customerController = Customers[1];
        tutorial.grillPorkTutPanel =
        [
            TutorialPanelKit.Hint("KebabOrderTutorial", hints, Customers[0].Transform, "tut_kebab_order", tutorial.OnClickOrderTut),
            TutorialPanelKit.Hint("BunTutorial", hints, r.BunBoxUnit.Transform, "tut_kebab_bun", tutorial.OnClickBunTut),
            TutorialPanelKit.Hint("PorkHolderTutorial", hints, r.PorkHolder.Transform, "tut_kebab_pork", tutorial.OnClickGrillPorkHolderTut),
            TutorialPanelKit.Hint("PorkGrillTutorial", hints, r.PorkGrills[0].Transform, "tut_kebab_grill", tutorial.OnClickGrillPorkMachineTut),
            TutorialPanelKit.Hint("KebabFoodTutorial", hints, kebabPlate.Transform, "tut_kebab_food", tutorial.OnGrillPorkFoodTut),
        ];
        tutorial.matchaTutPanel =
        [
            TutorialPanelKit.Hint("MatchaOrderTutorial", hints, Customers[1].Transform, "tut_matcha_order", tutorial.OnClickOrderMatchaTut),
            TutorialPanelKit.Hint("MatchaMachineTutorial", hints, r.MatchaMachine.Transform, "tut_matcha_machine", tutorial.OnClickMachineTut),
            TutorialPanelKit.Hint("MatchaFoodTutorial", hints, matchaPlate.Transform, "tut_matcha_food", tutorial.OnClickMatchaFoodTut),
        ];
        Tutorial = tutorial;
    }

    public Restaurant10Scene Restaurant { get; }

    /// <summary>The kebab customer, then the matcha customer the tutorial lets in.</summary>
    public CustomerController[] Customers { get; }

    public MachineTutorialRestaurant10 Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant10_1Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant10_1Scene(scene);
            built?.Invoke(copy);
        });
}
