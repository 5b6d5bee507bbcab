/*
 * Builds a playable level of the first restaurant and plays it automatically. The constructor
 * creates the services, fills in the data and the session, subscribes the recorder and only then
 * loads the scene, which reads what was prepared. The query members work out from the live scene
 * what customers want and what is already under way. PlayOneMove picks one tap from those answers,
 * and PlayToResult repeats it, stepping time whenever there is nothing to do. Tests may also skip
 * the automatic player and act on Scene and T directly.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Appliances;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// Restaurant 1's real scene on its built-in records, with a player who looks at the orders and taps the holder,
/// the appliance and the plate through the hit test, as a person would.
/// </summary>
internal sealed class Restaurant1Play : IDisposable
{
    public readonly TestWorld T;
    public readonly FakePorts Fakes;
    public readonly LevelServices.Session Session;
    public readonly DataController Data;
    public readonly LevelDataController Levels;
    public readonly LevelFixture.Recorder Messages = new();
    /// <summary>
    /// Empty until LoadNow runs at the end of the constructor, when the callback given to Register
    /// hands over the built scene.
    /// </summary>
    public KitchenScene Scene = null!;

    public Restaurant1Play(int levelId = 1, int clearedStages = 0, int? conditionType = null, int seed = 7)
    {
        var fakes = Fakes = new FakePorts();
        T = new TestWorld(seed, ports: fakes.Ports, throwHookExceptions: true);
        // These components must exist before LevelServices.Current and the message bus are used
        // further down.
        var services = T.Create("Services");
        Data = services.AddComponent<DataController>();
        Levels = services.AddComponent<LevelDataController>();
        services.AddComponent<MessageManager>();
        var restaurant = JsonRecords.FromJson<RestaurantData>(Kitchen.Resource("RestaurantsData/res_config_1"));
        Data.restaurantDatas = [restaurant];
        Data.gameData = new GameData(new ItemsData(), [restaurant], []);
        Data.currentChapter = 1;
        Data.gameData.SetLevelState(1, levelId, clearedStages);

        var level = JsonRecords.FromJson<LevelData>(Kitchen.Resource("LevelsData/level_1_" + levelId));
        if (conditionType is { } c)
        {
            // All three entries get the same condition, so it applies whichever stage
            // clearedStages leads to.
            level.conditionType = [c, c, c];
        }

        Session = LevelServices.Current;
        Session.currentLevel = level;
        // Subscribes to every message type before the scene loads, so messages sent during loading
        // are recorded too.
        foreach (CookingMessageType type in Enum.GetValues<CookingMessageType>())
        {
            LevelServices.Bus.AddSubcriber(type, Messages);
        }

        KitchenSceneBuilder.Register(T.World.Scenes, "Restaurant1", s => Scene = s);
        T.LoadNow("Restaurant1");
    }

    public GameController Controller => Scene.Frame.Controller;

    public IEnumerable<CustomerController> Waiting => Scene.Customers.activeCustomers.Where(c => c.isWaiting);

    /// <summary>
    /// Counts dishes, not customers: one customer who ordered the same dish twice adds 2.
    /// </summary>
    public int Wanted(int foodId) => Waiting.Sum(c => c.foodOrders.Count(f => f == foodId));

    /// <summary>Orders of waiting customers for dishes made on toast.</summary>
    public int ToastWanted => Waiting.Sum(c => c.foodOrders.Count(f => IsToastDish(f)));

    /// <summary>Toast already on its way: in a toaster, or on a plate as toast or a dish made on it.</summary>
    public int ToastInHand =>
        Scene.Units<BreadMachine>("Toaster").Count(t => t.GameObject.ActiveSelf && t.state is MachineStates.Working or MachineStates.Completed)
        + Scene.Plates.Count(p => p.GameObject.ActiveInHierarchy && p.activeFood is { } d && IsToastDish(d.FoodId));

    /// <summary>
    /// A dish counts as made on toast when bread is its first ingredient, so the order of
    /// ingredientIds in the kitchen records matters.
    /// </summary>
    private static bool IsToastDish(int foodId) =>
        KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == foodId && d.ingredientIds[0] == Restaurant1.Bread);

    private int OnPlates(int foodId) => Scene.Plates.Count(p => p.GameObject.ActiveInHierarchy && p.activeFood?.FoodId == foodId);

    /// <summary>
    /// One decision of the player: serve what is wanted, pour wanted coffee, spread a topping on toast that a waiting
    /// order needs, take finished toast, start the toast that is missing.
    /// </summary>
    public bool PlayOneMove()
    {
        // Serving comes first because it earns gold and frees a plate, which the toaster step
        // below depends on.
        foreach (var plate in Scene.Plates)
        {
            if (plate.GameObject.ActiveInHierarchy && plate.activeFood is { } dish && Wanted(dish.FoodId) > 0)
            {
                T.Tap(plate.GameObject);
                return true;
            }
        }

        // Taps only when a cup is finished. The tap goes to the machine as a whole, not to the
        // single unit that is ready.
        if (Wanted(Restaurant1.Coffee) > 0
            && Scene.Get<MultiWaterMachine>("CoffeeMachine").machines.Any(m => m.GameObject.ActiveSelf && m.state == MachineStates.Completed))
        {
            T.Tap(Scene.Get<MultiWaterMachine>("CoffeeMachine").GameObject);
            return true;
        }

        foreach (var plate in Scene.Plates)
        {
            if (!plate.GameObject.ActiveInHierarchy || plate.activeFood is not { } dish)
            {
                continue;
            }

            foreach (var jar in Scene.All<ToppingIngredient>().ToArray().Where(j => j.isIngredientUnlocked))
            {
                // Dish ids add up: the id of toast plus the id of jam is the id of jam toast. A
                // sum that matches no dish of the kitchen is passed over.
                var made = dish.FoodId + jar.foodId;
                // Dishes already made are set against the orders: with two jam toasts wanted and
                // one on a plate, one more is spread; with one wanted, none is.
                if (KitchenFiles.BuiltIn.Kitchen("Restaurant1").dishes.Any(d => d.foodId == made) && Wanted(made) > OnPlates(made))
                {
                    T.Tap(jar.GameObject);
                    return true;
                }
            }
        }

        // Finished toast stays in the toaster while all plates are taken, since there is nowhere
        // to put it.
        var freePlate = Scene.Plates.Any(p => p.GameObject.ActiveInHierarchy && p.activeFood is null);
        foreach (var toaster in Scene.Units<BreadMachine>("Toaster"))
        {
            if (toaster.GameObject.ActiveSelf && toaster.state == MachineStates.Completed && freePlate)
            {
                T.Tap(toaster.GameObject);
                return true;
            }
        }

        var freeToaster = Scene.Units<BreadMachine>("Toaster").Any(t => t.GameObject.ActiveSelf && t.state == MachineStates.Standby);
        // Starts only what is missing. With three toast dishes wanted, one slice in a toaster and
        // one on a plate, 3 > 2 starts another; the next pass finds 3 > 3 false and stops.
        if (freeToaster && ToastWanted > ToastInHand)
        {
            T.Tap(Scene.Get<IngredientHolder>("BreadBasket").GameObject);
            return true;
        }

        return false;
    }

    /// <summary>Plays until the level has a result, refusing continue offers; looks at the kitchen every few frames.</summary>
    public void PlayToResult(Func<bool>? beforeMove = null, int maxFrames = 60 * 400)
    {
        // The limit counts passes of this loop: one that makes a move goes straight to the next
        // look, and one without a move steps five frames.
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var offers = Controller.itemPanel!.offers;
            // Compares counts, so an offer is refused once and not again on every later pass while
            // it stays in the list.
            if (offers.Count > refused)
            {
                T.RefuseOffer();
                refused = offers.Count;
            }

            // Waits for the panel as well as the result, because callers check right afterwards
            // that the panel is shown.
            if (Controller.result is not null && (Controller.winPanel!.shown || Controller.losePanel!.shown))
            {
                return;
            }

            // A beforeMove that returns false holds back the move for this pass, and time runs on
            // instead. Without a callback the comparison with false is true, so the player moves
            // freely.
            if (beforeMove?.Invoke() != false && Controller.isPlaying && PlayOneMove())
            {
                continue;
            }

            T.Step(5);
        }

        throw new Xunit.Sdk.XunitException("No result after " + maxFrames + " frames");
    }

    /// <summary>
    /// Kept between calls, so a second PlayToResult doesn't answer offers that were refused
    /// earlier.
    /// </summary>
    private int refused;

    public void Dispose() => T.Dispose();
}
