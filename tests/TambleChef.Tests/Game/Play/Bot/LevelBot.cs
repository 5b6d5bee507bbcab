using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>
/// A player for any kitchen: it looks at what the scene shows (the orders of seated customers and their patience, the
/// appliances' states, the dishes on the plates) and taps through the hit test. It serves what is wanted, tops dishes
/// towards the orders of the least patient customers first, keeps the appliances cooking what the orders need (and one
/// spare of each base ahead), and throws burnt food away. Continue offers are refused: a stage must be won on its own.
/// </summary>
internal sealed class LevelBot
{
    /// <summary>Frames between two looks at the kitchen when nothing was worth a tap: a fifth of a second.</summary>
    public const int LookEvery = 12;

    /// <summary>Frames from one tap to the next decision: about four taps a second, a brisk but human pace.</summary>
    public const int TapGap = 15;

    private readonly Action<int> step;
    private readonly Action<GameObject> tap;
    private readonly Action refuse;
    private readonly GameController controller;
    private readonly int condition;
    private Kitchen? kitchen;
    private int refused;
    private int burnsSeen;
    private int unservedSeen;

    public LevelBot(TestWorld world, GameController controller)
        : this(world.Step, world.Tap, world.RefuseOffer, controller)
    {
    }

    /// <summary>A bot for the App a player runs: it steps the App's frames and taps through the App's own view.</summary>
    public LevelBot(Player player, GameController controller)
        : this(player.Step, player.TapObject, player.RefuseOffer, controller)
    {
    }

    private LevelBot(Action<int> step, Action<GameObject> tap, Action refuse, GameController controller)
    {
        this.step = step;
        this.tap = tap;
        this.refuse = refuse;
        this.controller = controller;
        condition = controller.levelData?.ConditionType() ?? 0;
    }

    /// <summary>Game time left, or customers left, when the objective was first reached; null while it is not.</summary>
    public float? SlackAtObjective { get; private set; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>When set, hears each tap and each burn or unserved customer with what the kitchen showed then.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>
    /// When set, asked at each look before the kitchen: true when it dealt with something shown over the kitchen (a
    /// hint, a tip or an explanation), as the App's player taps those away.
    /// </summary>
    public Func<bool>? Aside { get; set; }

    /// <summary>Plays until the result is decided; false when no result came within the frame budget.</summary>
    public bool PlayToResult(int maxFrames = 60 * 900)
    {
        for (var frame = 0; frame < maxFrames;)
        {
            if (controller.itemPanel is { } offers && offers.offers.Count > refused)
            {
                refuse();
                refused = offers.offers.Count;
            }

            if (controller.result is not null)
            {
                return true;
            }

            if (Aside?.Invoke() == true)
            {
                frame += LookEvery;
                continue;
            }

            NoteObjective();
            Report();
            // A level that is over takes no taps: the bot waits for its result.
            if (controller is { isPlaying: true, IsOver: false } && Move())
            {
                Taps++;
                step(TapGap - 2);
                frame += TapGap;
                continue;
            }

            step(LookEvery);
            frame += LookEvery;
        }

        return false;
    }

    private void NoteObjective()
    {
        if (SlackAtObjective is not null || controller.levelData is not { } level)
        {
            return;
        }

        var gain = level.ObjectiveType() switch
        {
            1 => controller.totalGold,
            2 => controller.totalHeart,
            3 => controller.servedFoods.Count,
            _ => 0,
        };
        if (gain < level.Objective())
        {
            return;
        }

        SlackAtObjective = level.LimitType() == 2
            ? level.Limit() + controller.bonusCustomer - controller.totalServerCustomer
            : level.Limit() + controller.bonusTime - controller.playTime;
    }

    /// <summary>Tells the trace of each new burn or unserved customer, with the orders, plates and appliances of that moment.</summary>
    private void Report()
    {
        if (Trace is null || kitchen is not { } k)
        {
            return;
        }

        if (controller.burnedFoods.Count > burnsSeen || controller.totalUnservedCustomer > unservedSeen)
        {
            burnsSeen = controller.burnedFoods.Count;
            unservedSeen = controller.totalUnservedCustomer;
            Trace($"{controller.playTime:0.0}s burnt [{string.Join(",", controller.burnedFoods)}] unserved {unservedSeen}; orders [{string.Join(",", Orders())}]; "
                + $"plates [{string.Join(",", k.Plates.Where(Shown).Select(p => p.Name + "=" + (p.activeFood?.FoodId.ToString() ?? "-")))}]; "
                + $"machines [{string.Join(",", k.Machines.Where(Shown).Select(m => m.Name + ":" + m.state))}]");
        }
    }

    // ------------------------------------------------------------------ one decision

    private bool Move()
    {
        // The appliances are looked up once the scene has set itself up (units shown or hidden by level).
        kitchen ??= controller.playTime > 0.5f ? Kitchen.Read() : null;
        if (kitchen is not { } k)
        {
            return false;
        }

        var orders = Orders();
        if (ThrowBurnt(k) || Serve(k, orders) || PourDrinks(k, orders) || Bake(k, orders))
        {
            return true;
        }

        // Nothing moves between here and the last step unless a step taps (and then the decision is over), so
        // one plan serves both steps that read it.
        var plan = Plan(k, orders);
        return ForLeastPatient(k, plan) || TakeFinished(k) || CookAhead(k) || ClearBlockedPlates(k, orders, plan);
    }

    /// <summary>The dishes seated customers show, least patient customer first.</summary>
    private List<int> Orders()
    {
        var list = new List<int>();
        if (kitchen?.Customers is not { } customers)
        {
            return list;
        }

        // Least patient first; customers of equal patience keep their order (a stable insertion sort over a handful).
        var waiting = new List<CustomerController>(customers.activeCustomers.Count);
        foreach (var c in customers.activeCustomers)
        {
            if (!c.isWaiting || c.isLeaving)
            {
                continue;
            }

            var at = waiting.Count;
            while (at > 0 && waiting[at - 1].remainTime > c.remainTime)
            {
                at--;
            }

            waiting.Insert(at, c);
        }

        foreach (var c in waiting)
        {
            list.AddRange(c.foodOrders);
        }

        return list;
    }

    private void Tap(Component target)
    {
        if (Trace is not null && kitchen is { } k)
        {
            Trace($"{controller.playTime:0.0}s tap {target.Name}; orders [{string.Join(",", Orders())}]; plates [{string.Join(",", k.Plates.Where(Shown).Select(p => p.Name + "=" + (p.activeFood?.FoodId.ToString() ?? "-")))}]");
        }

        tap(target.GameObject);
    }

    private bool ThrowBurnt(Kitchen k)
    {
        // On a no-throw stage burnt food stays where it is.
        if (condition == 2)
        {
            return false;
        }

        foreach (var m in k.Machines)
        {
            if (Shown(m) && m.state == MachineStates.Burned)
            {
                Tap(m);
                Tap(m);
                return m.state != MachineStates.Burned;
            }
        }

        return false;
    }

    private bool Serve(Kitchen k, List<int> orders)
    {
        foreach (var plate in k.Plates)
        {
            if (plate is PizzaPlate || !Shown(plate))
            {
                continue;
            }

            if (plate is YakitoriServePlateController skewers)
            {
                if (skewers.YakiFoods.Any(f => f is not null && orders.Contains(f.FoodId)))
                {
                    Tap(plate);
                    return true;
                }

                continue;
            }

            if (plate.activeFood is { } dish && orders.Contains(dish.FoodId))
            {
                Tap(PotOn(k, plate) ?? (Component)plate);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The tea pot that stands on the plate after brewing there: it covers the tea, so a tap on the tea reaches the pot,
    /// whose tap serves it.
    /// </summary>
    private static KouchaMachineController? PotOn(Kitchen k, ServePlateController plate) =>
        k.Machines.OfType<KouchaMachineController>().FirstOrDefault(pot =>
            pot.plates.Contains(plate) && Vector2.Distance(pot.Transform.Position.AsVector2(), plate.Transform.Position.AsVector2()) < 0.01f);

    private bool PourDrinks(Kitchen k, List<int> orders)
    {
        foreach (var drink in k.Drinks)
        {
            if (!Shown(drink) || !orders.Contains(drink.foodId))
            {
                continue;
            }

            var ready = drink is WineMachine glasses ? glasses.foods.Any(f => f is not null) : drink.state == MachineStates.Completed;
            if (ready)
            {
                Tap(k.TapTargetOf(drink));
                return true;
            }
        }

        return false;
    }

    /// <summary>The pizza oven: serve a baked pizza that is wanted, slide in a finished one that is wanted.</summary>
    private bool Bake(Kitchen k, List<int> orders)
    {
        foreach (var oven in k.Ovens)
        {
            if (oven.state == MachineStates.Completed && orders.Contains(oven.activeFoodId))
            {
                Tap(oven);
                return true;
            }

            if (oven.state != MachineStates.Standby)
            {
                continue;
            }

            foreach (var plate in k.Plates.OfType<PizzaPlate>())
            {
                if (Shown(plate) && plate.pizzaMachine == oven && plate.activeFood is { } raw
                    && Array.IndexOf(oven.cookableFoodIds, raw.FoodId) >= 0 && orders.Contains(raw.FoodId))
                {
                    Tap(plate);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Dishes still to be made: the orders less the finished dishes already standing.</summary>
    private List<int> Unmet(Kitchen k, List<int> orders)
    {
        var unmet = new List<int>(orders);
        foreach (var plate in k.Plates)
        {
            if (Shown(plate) && plate.activeFood is { } dish && plate is not PizzaPlate)
            {
                unmet.Remove(dish.FoodId);
            }
        }

        foreach (var oven in k.Ovens)
        {
            if (oven.state is MachineStates.Working or MachineStates.Completed)
            {
                unmet.Remove(oven.activeFoodId);
            }
        }

        unmet.RemoveAll(k.IsDrink);
        return unmet;
    }

    /// <summary>
    /// Matches each unmet dish, least patient first, to the plate whose dish is the furthest along towards it. The
    /// answer lists (wanted dish, plate) pairs; a dish with no such plate has a null plate.
    /// </summary>
    private List<(int Dish, ServePlateController? Plate)> Plan(Kitchen k, List<int> orders)
    {
        var plan = new List<(int, ServePlateController?)>();
        var taken = new HashSet<ServePlateController>();
        var exact = new List<int>(orders);
        foreach (var plate in k.Plates)
        {
            // Finished dishes that are wanted are kept for their customers.
            if (Shown(plate) && plate.activeFood is { } dish && exact.Remove(dish.FoodId) && plate is not PizzaPlate)
            {
                taken.Add(plate);
            }
        }

        foreach (var want in Unmet(k, orders))
        {
            ServePlateController? best = null;
            var bestSize = 0;
            foreach (var plate in k.Plates)
            {
                if (!Shown(plate) || taken.Contains(plate) || plate.activeFood is not { } dish)
                {
                    continue;
                }

                var size = k.Toward(dish.FoodId, want);
                if (size > bestSize)
                {
                    best = plate;
                    bestSize = size;
                }
            }

            if (best is not null)
            {
                taken.Add(best);
            }

            plan.Add((want, best));
        }

        return plan;
    }

    private bool TakeFinished(Kitchen k)
    {
        foreach (var m in k.Machines)
        {
            if (!Shown(m) || m.state != MachineStates.Completed)
            {
                continue;
            }

            switch (m)
            {
                case BurnableMachine store when store.plates.Any(p => Shown(p) && p.activeFood is null):
                    Tap(m);
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the planned dishes one step on, least patient first: a topping from a jar or a finished topping appliance
    /// onto the planned plate, the topping appliance started, the finished base taken, or the base started.
    /// </summary>
    private bool ForLeastPatient(Kitchen k, List<(int Dish, ServePlateController? Plate)> plan)
    {
        var bases = new Dictionary<int, int>();
        var toppings = new Dictionary<int, int>();
        foreach (var (dish, plate) in plan)
        {
            if (plate?.activeFood is { } on)
            {
                foreach (var jar in k.Jars)
                {
                    var made = k.Merged(on.FoodId, jar.FoodId);
                    if (made > 0 && k.Toward(made, dish) > 0 && Shown(jar.Target) && LandsOn(k, jar.Plates, jar.FoodId) == on.FoodId)
                    {
                        Tap(jar.Target);
                        return true;
                    }
                }

                var started = new HashSet<int>();
                foreach (var merge in k.Merging)
                {
                    var made = k.Merged(on.FoodId, merge.foodId);
                    if (made <= 0 || k.Toward(made, dish) <= 0 || !Shown(merge))
                    {
                        continue;
                    }

                    if (merge.state == MachineStates.Completed && LandsOn(k, merge.plates, merge.foodId) == on.FoodId)
                    {
                        Tap(merge);
                        return true;
                    }

                    // One more unit of this topping for this dish, whichever unit the holder fills.
                    if (started.Add(merge.foodId) && StartTopping(k, merge.foodId, toppings))
                    {
                        return true;
                    }
                }

                continue;
            }

            var b = k.BaseOf(dish);
            foreach (var m in k.Burnables)
            {
                if (Shown(m) && m.foodId == b && m.state == MachineStates.Completed && m.plates.Any(p => Shown(p) && p.activeFood is null))
                {
                    Tap(m);
                    return true;
                }
            }

            bases[b] = bases.GetValueOrDefault(b) + 1;
            if (bases[b] > k.BasesUnderWay(b) && k.StartBase(b, Tap))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts one more topping appliance of this food when fewer cook than the dishes so far need.</summary>
    private bool StartTopping(Kitchen k, int food, Dictionary<int, int> wanted)
    {
        wanted[food] = wanted.GetValueOrDefault(food) + 1;
        var cooking = k.Merging.Count(m => Shown(m) && m.foodId == food && m.state != MachineStates.Standby);
        return wanted[food] > cooking && k.StartHolderFed(food, Tap);
    }

    /// <summary>The dish that a topping pass over these plates would change: the first shown plate whose dish takes it.</summary>
    private static int LandsOn(Kitchen k, ServePlateController[] plates, int topping) =>
        plates.FirstOrDefault(p => Shown(p) && p.activeFood is { } d && k.Merged(d.FoodId, topping) > 0)?.activeFood?.FoodId ?? 0;

    /// <summary>One spare of each cooked base ahead of the orders, only where a plate is sure to take it.</summary>
    private bool CookAhead(Kitchen k)
    {
        foreach (var b in k.CookAheadBases)
        {
            if (k.BasesUnderWay(b) == 0 && k.FreePlatesFor(b) - k.PendingFor(b) >= 2 && k.StartBase(b, Tap))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every plate of a station holds a dish nobody can use: throw one away so the station works again.</summary>
    private bool ClearBlockedPlates(Kitchen k, List<int> orders, List<(int Dish, ServePlateController? Plate)> plan)
    {
        if (condition == 2)
        {
            return false;
        }

        foreach (var (dish, on) in plan)
        {
            if (on is not null)
            {
                continue;
            }

            var b = k.BaseOf(dish);
            var station = k.PlatesFor(b);
            if (station.Count == 0 || station.Any(p => p.activeFood is null))
            {
                continue;
            }

            var useless = station.FirstOrDefault(p => p is not PizzaPlate && p.activeFood is { } d
                && !orders.Contains(d.FoodId) && !plan.Any(x => x.Plate == p));
            if (useless is not null)
            {
                Tap(useless);
                Tap(useless);
                return true;
            }
        }

        return false;
    }

    private static bool Shown(Component c) => c.GameObject.ActiveInHierarchy;

    /// <summary>A topping jar of either kind: what it adds and the plates its pass goes over.</summary>
    private sealed record Jar(TapTarget Target, int FoodId, ServePlateController[] Plates);

    /// <summary>What the bot knows of a kitchen: its appliances, plates and dish records, read once from the scene.</summary>
    private sealed class Kitchen
    {
        public CustomerFactory? Customers;
        public ServePlateController[] Plates = [];
        public Machine[] Machines = [];
        public DrinkMachine[] Drinks = [];
        public MergingMachine[] Merging = [];
        public BurnableMachine[] Burnables = [];
        public PizzaMachine[] Ovens = [];
        public Jar[] Jars = [];
        public IngredientHolder[] Holders = [];
        public TapTarget[] Groups = [];
        public Dictionary<int, int[]> Recipes = new();
        public int[] CookAheadBases = [];

        public static Kitchen Read()
        {
            var k = new Kitchen
            {
                Customers = EngineObject.FindObjectOfType<CustomerFactory>(),
                Plates = [.. EngineObject.FindObjectsOfType<ServePlateController>()],
                Machines = [.. EngineObject.FindObjectsOfType<Machine>()],
                Jars =
                [
                    .. EngineObject.FindObjectsOfType<ToppingIngredient>().Where(j => j.isIngredientUnlocked).Select(j => new Jar(j, j.foodId, j.plates)),
                    .. EngineObject.FindObjectsOfType<AsparagusIngredientPlate>().Where(j => j.isIngredientUnlocked).Select(j => new Jar(j, j.foodId, j.plates)),
                ],
                Holders = [.. EngineObject.FindObjectsOfType<IngredientHolder>().Where(h => h.isIngredientUnlocked)],
            };
            k.Drinks = k.Machines.OfType<DrinkMachine>().ToArray();
            k.Merging = k.Machines.OfType<MergingMachine>().ToArray();
            k.Burnables = k.Machines.OfType<BurnableMachine>().ToArray();
            k.Ovens = k.Machines.OfType<PizzaMachine>().ToArray();
            k.Groups = [.. EngineObject.FindObjectsOfType<MultiWaterMachine>(), .. EngineObject.FindObjectsOfType<MultiMachineController>()];
            foreach (var food in FoodFactory.Instance?.foodTemplates ?? [])
            {
                k.Recipes.TryAdd(food.FoodId, food.IngredientIds ?? []);
            }

            k.CookAheadBases = k.Machines.Where(m => m is BurnableMachine or TapCookMachine or HolderFedMachine)
                .Select(m => m.foodId).Distinct().Where(k.Recipes.ContainsKey).ToArray();
            return k;
        }

        public bool IsDrink(int dish) => Drinks.Any(d => d.foodId == dish);

        public int BaseOf(int dish) => Recipes.TryGetValue(dish, out var ids) && ids.Length > 0 ? ids[0] : dish;

        /// <summary>The dish that adding the ingredient to the dish makes, or 0.</summary>
        public int Merged(int dish, int ingredient)
        {
            if (!Recipes.TryGetValue(dish, out var ids))
            {
                return 0;
            }

            var sum = dish + ingredient;
            return Recipes.TryGetValue(sum, out var made) && ids.All(i => Array.IndexOf(made, i) >= 0) && Array.IndexOf(made, ingredient) >= 0
                ? sum
                : 0;
        }

        /// <summary>How far <paramref name="have"/> is along towards <paramref name="want"/>: its ingredient count, or 0 when off the way.</summary>
        public int Toward(int have, int want)
        {
            if (!Recipes.TryGetValue(have, out var h) || !Recipes.TryGetValue(want, out var w) || h.Length == 0 || w.Length == 0
                || h[0] != w[0] || h.Length > w.Length)
            {
                return 0;
            }

            return h.All(i => Array.IndexOf(w, i) >= 0) ? h.Length : 0;
        }

        public TapTarget TapTargetOf(Machine unit)
        {
            foreach (var group in Groups)
            {
                var units = group switch
                {
                    MultiWaterMachine w => w.machines,
                    MultiMachineController c => c.machines,
                    _ => [],
                };
                if (Array.IndexOf(units, unit) >= 0)
                {
                    return group;
                }
            }

            return unit;
        }

        /// <summary>The shown plates a base lands on.</summary>
        public List<ServePlateController> PlatesFor(int b)
        {
            // The plates each base lands on are fixed by the scene; which of them show is read every time.
            if (!stations.TryGetValue(b, out var candidates))
            {
                var plates = new List<ServePlateController>();
                foreach (var m in Machines.Where(m => m.foodId == b))
                {
                    plates.AddRange(m switch
                    {
                        BurnableMachine s => s.plates,
                        BunMachine s => s.plates,
                        PlateCookMachine s => s.plates,
                        HolderFedMachine s => s.plates,
                        _ => [],
                    });
                }

                candidates = [.. plates.Distinct()];
                stations[b] = candidates;
            }

            var shown = new List<ServePlateController>(candidates.Length);
            foreach (var p in candidates)
            {
                if (p.GameObject.ActiveInHierarchy)
                {
                    shown.Add(p);
                }
            }

            return shown;
        }

        private readonly Dictionary<int, ServePlateController[]> stations = new();

        /// <summary>Food cooking in burnable appliances that will want one of the plates base <paramref name="b"/> lands on.</summary>
        public int PendingFor(int b)
        {
            var station = PlatesFor(b);
            return Burnables.Count(m => m.GameObject.ActiveInHierarchy
                && m.state is MachineStates.Working or MachineStates.Completed && m.plates.Any(station.Contains));
        }

        public int FreePlatesFor(int b) => PlatesFor(b).Count(p => p.activeFood is null && p is not YakitoriServePlateController);

        /// <summary>Bases cooking, plus those standing on a plate with nothing on top yet that no planned dish holds.</summary>
        public int BasesUnderWay(int b)
        {
            var cooking = Machines.Count(m => m.GameObject.ActiveInHierarchy && m.foodId == b
                && m is not DrinkMachine and not MergingMachine && m.state is MachineStates.Working or MachineStates.Completed);
            var standing = Plates.Count(p => p.GameObject.ActiveInHierarchy && p.activeFood?.FoodId == b);
            return cooking + standing;
        }

        /// <summary>Starts a base: a dispenser puts it down, a tap appliance starts, a holder feeds a free unit.</summary>
        public bool StartBase(int b, Action<Component> tap)
        {
            foreach (var m in Machines)
            {
                if (!m.GameObject.ActiveInHierarchy || m.foodId != b)
                {
                    continue;
                }

                switch (m)
                {
                    case BunMachine bun when bun.isIngredientUnlocked && bun.plates.Any(p => p.GameObject.ActiveInHierarchy && p.activeFood is null):
                        tap(bun);
                        return true;
                    case TapCookMachine cook when cook.isMachineUnlock && cook.state == MachineStates.Standby
                                                  && cook.plates.Any(p => p.GameObject.ActiveInHierarchy && p.activeFood is null):
                        tap(cook);
                        return true;
                }
            }

            // A base that burns is only started when a plate will be free for it.
            if (Machines.Any(m => m.foodId == b && m is BurnableMachine) && FreePlatesFor(b) <= PendingFor(b))
            {
                return false;
            }

            return StartHolderFed(b, tap);
        }

        /// <summary>Taps the holder of an ingredient when one of its appliances stands empty and has somewhere to put the food.</summary>
        public bool StartHolderFed(int ingredient, Action<Component> tap)
        {
            foreach (var holder in Holders)
            {
                if (!holder.GameObject.ActiveInHierarchy || holder.id != ingredient)
                {
                    continue;
                }

                var free = holder.machines.FirstOrDefault(m => m is not null && m.GameObject.ActiveInHierarchy && m.state == MachineStates.Standby);
                if (free is null)
                {
                    continue;
                }

                if (free is BurnableMachine store && !store.plates.Any(p => p.GameObject.ActiveInHierarchy))
                {
                    continue;
                }

                tap(holder);
                return true;
            }

            return false;
        }
    }
}
