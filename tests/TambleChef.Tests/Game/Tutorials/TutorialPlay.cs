/*
 * Sets up a small game world around level 1-1 and plays it by tapping, for tests of the first
 * tutorial and of the level that follows. The constructor creates the services, fills in their
 * data, starts the tutorial events and registers both scenes before it loads one. PlayTutorial
 * then taps through the hints, and PlayToResult plays the level, asking PlayOneMove for one useful
 * tap at a time. The play helpers go through Restaurant, so the same moves work in the tutorial
 * scene and in the normal one. The instance owns its world and must be disposed.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Appliances;
using TambleChef.Tests.Game.Play;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// A new player in the first tutorial level: the long-lived services with the game's authored tutorial events,
/// restaurant 1's records and level 1-1, and the scene "Restaurant1_1".
/// </summary>
internal sealed class TutorialPlay : IDisposable
{
    public readonly FakePorts Fakes = new();
    public readonly TestWorld T;
    public readonly DataController Data;
    public readonly LevelDataController Levels;
    public readonly EventManager Registry;
    public readonly LevelFixture.Recorder Messages = new();
    /// <summary>
    /// Filled by the registration callback when "Restaurant1_1" is built. It stays null if the
    /// caller asked for no load or for "Restaurant1".
    /// </summary>
    public KitchenScene Scene = null!;
    private KitchenScene? restaurantScene;

    /// <param name="scene">"Restaurant1_1", or "Restaurant1" for the restaurant's normal level.</param>
    public TutorialPlay(int seed = 7, Action<LevelData>? level = null, bool load = true, string scene = "Restaurant1_1",
        Action<TutorialPlay>? beforeRegistry = null)
    {
        T = new TestWorld(seed, ports: Fakes.Ports, throwHookExceptions: true);
        var services = T.Create("Services");
        services.AddComponent<MessageManager>();
        services.AddComponent<UIController>();
        Data = services.AddComponent<DataController>();
        Levels = services.AddComponent<LevelDataController>();
        var restaurant = JsonRecords.FromJson<RestaurantData>(Kitchen.Resource("RestaurantsData/res_config_1"));
        Data.restaurantDatas = [restaurant];
        Data.gameData = new GameData(new ItemsData(), [restaurant], []);
        Data.currentChapter = 1;
        var record = JsonRecords.FromJson<LevelData>(Kitchen.Resource("LevelsData/level_1_1"));
        // The caller's changes are made before the record becomes the current level, so the scene
        // is loaded with them in place.
        level?.Invoke(record);
        Levels.currentLevel = record;

        Registry = services.AddComponent<EventManager>();
        Registry.registerEvents.AddRange(TutorialEvents.Create());
        T.Step();
        // The caller's last chance to change data before the events are initiated; the services
        // exist by now and one frame has run.
        beforeRegistry?.Invoke(this);
        Registry.InitiateGameEvent();
        UIController.Instance!.CanBack = true;
        // The recorder subscribes to every message type before a scene is loaded, so messages sent
        // during the load are within its reach.
        foreach (CookingMessageType type in Enum.GetValues<CookingMessageType>())
        {
            MessageManager.Instance!.AddSubcriber(type, Messages);
        }

        // Both scenes are registered whichever is loaded first, so a later load of the other one
        // also fills its field.
        KitchenSceneBuilder.Register(T.World.Scenes, "Restaurant1_1", s => Scene = s);
        KitchenSceneBuilder.Register(T.World.Scenes, "Restaurant1", s => restaurantScene = s);
        if (load)
        {
            T.LoadNow(scene);
        }
    }

    /// <summary>
    /// Once the normal restaurant has been built it takes precedence; until then the tutorial scene
    /// stands in for it.
    /// </summary>
    public KitchenScene Restaurant => restaurantScene ?? Scene;

    public GameController Controller => Restaurant.Frame.Controller;

    public string SavePath => Fakes.Files.FullPath("data.dat");

    /// <summary>
    /// Reads the stored file and not the live data, so it shows what was really saved. The JSON
    /// text is unwrapped from its container before parsing, and null means that nothing has been
    /// saved.
    /// </summary>
    public GameData? ReadSaveFile() =>
        Fakes.Files.Exists(SavePath)
            ? JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Fakes.Files.ReadAllBytes(SavePath)))
            : null;

    public void Post(CookingMessageType type, params object[] data) => MessageManager.Instance!.SendMessage(new Message(type, data));

    public List<TPanel> Panels<TPanel>() where TPanel : Component => T.World.FindObjectsOfType<TPanel>().ToList();

    /// <summary>Steps frames until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60, Func<string>? why = null)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // is evaluated again for the assertion and should therefore have no side effects.
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            T.Step();
        }

        // The why callback runs on success too, because arguments are evaluated before the call,
        // so it must work in either outcome.
        Xunit.Assert.True(condition(), why?.Invoke() ?? "condition not reached");
    }

    public bool CanBack => UIController.Instance!.CanBack;

    public float TimeScale => T.World.Clock.Scale;

    public FakeAnalytics Analytics => Fakes.Analytics;

    /// <summary>The hint of the scripted tutorial on screen, if any.</summary>
    public GameObject? Hint => Scene is not null && EngineObject.Exists(Scene.TutorialAs<FirstPlayTutorial>()) ? Scene.TutorialAs<FirstPlayTutorial>().Steps.Shown : null;

    public TPanel? Panel<TPanel>() where TPanel : Component => T.World.FindObjectOfType<TPanel>();

    /// <summary>A tap in the middle of the view, where a person taps a full-screen explanation.</summary>
    public void TapView() => T.TapWorld(System.Numerics.Vector2.Zero);

    /// <summary>A tap on what the hint points at, through its cut-out.</summary>
    public void TapHint(GameObject hint) => T.TapHint(hint);

    /// <summary>
    /// Plays the tutorial as a new player does: reads each hint for a while (the real clock runs, game time does
    /// not) and taps what it points at; closes any explanation pop-up that opens on the way. Returns the hints in the order shown.
    /// </summary>
    public List<(string Hint, double GameTime)> PlayTutorial(double readSeconds = 2, int maxFrames = 60 * 60)
    {
        var shown = new List<(string, double)>();
        // Ends when the tutorial object is gone. Running out of passes also returns the hints seen
        // so far without failing, so the caller has to check the list.
        for (var frame = 0; frame < maxFrames && EngineObject.Exists(Scene.TutorialAs<FirstPlayTutorial>()); frame++)
        {
            if (Hint is { } hint)
            {
                // The time is noted before the reading pause, so it tells when the hint was met,
                // not when it was tapped.
                shown.Add((hint.Name, T.GameTime));
                T.AdvanceRealSeconds(readSeconds);
                TapHint(hint);
                continue;
            }

            if (Panel<ConditionTutorialPanelController>() is not null)
            {
                // Waits just past the panel's own tap delay before tapping.
                T.AdvanceRealSeconds(ConditionTutorialPanelController.TapDelay + 0.1);
                TapView();
                continue;
            }

            T.Step();
        }

        return shown;
    }

    // ---- the player after the hand-over: the same moves as in restaurant 1's level tests ----

    private IEnumerable<CustomerController> Waiting => Restaurant.Customers.activeCustomers.Where(c => c.isWaiting);

    /// <summary>
    /// Counts portions, not customers: one waiting customer with two of a dish and another with one
    /// give 3.
    /// </summary>
    private int Wanted(int foodId) => Waiting.Sum(c => c.foodOrders.Count(f => f == foodId));

    private int ToastWanted => Waiting.Sum(c => c.foodOrders.Count(IsToastDish));

    /// <summary>
    /// Toast that is toasting, ready or on a plate, with or without topping; burnt toast is not
    /// counted. With 3 wanted, 1 toasting and 1 on a plate, the result is 2, so one more slice goes
    /// in.
    /// </summary>
    private int ToastInHand =>
        Restaurant.Units<BreadMachine>("Toaster").Count(t => t.GameObject.ActiveSelf && t.state is MachineStates.Working or MachineStates.Completed)
        + Restaurant.Plates.Count(p => p.GameObject.ActiveInHierarchy && p.activeFood is { } d && IsToastDish(d.FoodId));

    /// <summary>
    /// A dish counts as toast when its first ingredient is bread, so the order of the ingredient
    /// ids matters.
    /// </summary>
    private static bool IsToastDish(int foodId) =>
        KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == foodId && d.ingredientIds[0] == Restaurant1.Bread);

    private int OnPlates(int foodId) => Restaurant.Plates.Count(p => p.GameObject.ActiveInHierarchy && p.activeFood?.FoodId == foodId);

    /// <summary>
    /// Makes at most one tap and returns true, or returns false when nothing is worth doing.
    /// Serving comes first because it frees plates, then coffee, toppings, finished toast and last
    /// new bread.
    /// </summary>
    private bool PlayOneMove()
    {
        var r = Restaurant;
        foreach (var plate in r.Plates)
        {
            if (plate.GameObject.ActiveInHierarchy && plate.activeFood is { } dish && Wanted(dish.FoodId) > 0)
            {
                T.Tap(plate.GameObject);
                return true;
            }
        }

        if (Wanted(Restaurant1.Coffee) > 0
            && r.Get<MultiWaterMachine>("CoffeeMachine").machines.Any(m => m.GameObject.ActiveSelf && m.state == MachineStates.Completed))
        {
            T.Tap(r.Get<MultiWaterMachine>("CoffeeMachine").GameObject);
            return true;
        }

        foreach (var plate in r.Plates)
        {
            if (!plate.GameObject.ActiveInHierarchy || plate.activeFood is not { } dish)
            {
                continue;
            }

            foreach (var jar in r.All<ToppingIngredient>().ToArray().Where(j => j.isIngredientUnlocked))
            {
                // A topped dish's id is the sum of the dish's and the jar's ids: 1100 with jar 5
                // gives 1105. Not every sum is a dish, so it is looked up before the tap.
                var made = dish.FoodId + jar.foodId;
                // Dishes already on plates are set against the orders, so with one wanted and one
                // plated no second is made.
                if (KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == made) && Wanted(made) > OnPlates(made))
                {
                    T.Tap(jar.GameObject);
                    return true;
                }
            }
        }

        // Finished toast stays in the toaster until a plate is free to take it.
        var freePlate = r.Plates.Any(p => p.GameObject.ActiveInHierarchy && p.activeFood is null);
        foreach (var toaster in r.Units<BreadMachine>("Toaster"))
        {
            if (toaster.GameObject.ActiveSelf && toaster.state == MachineStates.Completed && freePlate)
            {
                T.Tap(toaster.GameObject);
                return true;
            }
        }

        if (r.Units<BreadMachine>("Toaster").Any(t => t.GameObject.ActiveSelf && t.state == MachineStates.Standby) && ToastWanted > ToastInHand)
        {
            T.Tap(r.Get<IngredientHolder>("BreadBasket").GameObject);
            return true;
        }

        return false;
    }

    /// <summary>Plays the level loop until its result panel shows, refusing continue offers.</summary>
    public void PlayToResult(int maxFrames = 60 * 400)
    {
        // The number of offers already dealt with; a longer list means that a new one is waiting
        // to be refused.
        var refused = 0;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var offers = Controller.itemPanel!.offers;
            if (offers.Count > refused)
            {
                T.RefuseOffer();
                refused = offers.Count;
            }

            // The result alone is not enough: one of the two panels must also be showing.
            if (Controller.result is not null && (Controller.winPanel!.shown || Controller.losePanel!.shown))
            {
                return;
            }

            // After a move the loop goes round at once, and only an idle pass steps five frames.
            // The limit of 24000 passes can thus cover 120000 frames.
            if (Controller.isPlaying && PlayOneMove())
            {
                continue;
            }

            T.Step(5);
        }

        throw new Xunit.Sdk.XunitException("No result after " + maxFrames + " frames");
    }

    public void Dispose() => T.Dispose();
}
