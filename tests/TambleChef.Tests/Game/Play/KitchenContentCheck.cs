using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// Reads a kitchen or tutorial-variant file as a designer would check it: every class an appliance class, every id a
/// record of the restaurant, enough units for every upgrade level, every ordered dish makeable from what the kitchen
/// holds on an appliance with units, every topping jar by plates where an ordered dish takes it, every tutorial order
/// unlocked at its level, every tutorial target present, every launch from the map a level of the restaurant that no other file
/// claims, with its own tutorial id; then builds the scene and checks its sprites against the picture table and
/// its layout. Each fault reads "file: object: what is wrong".
/// </summary>
internal static class KitchenContentCheck
{
    static readonly string[] Burnables =
    [
        nameof(BreadMachine), nameof(CakeMachine), nameof(CroissantMachine), nameof(LobsterMachine), nameof(WaffleMachine),
        nameof(WhippedCreamMachine), nameof(StewchickenMachine), nameof(SashimiMachineController),
    ];

    static readonly string[] Grills = [nameof(GrillPorkMachine), nameof(SausageMachine)];

    static readonly string[] PlateCookers =
    [
        nameof(FrenchFriedMachine), nameof(IceCreamMachine), nameof(KachangMachine), nameof(CurryMachine), nameof(SoupMachine),
        nameof(GreenTeaMachine), nameof(KouchaMachineController),
    ];

    static readonly string[] Pans = [nameof(TakoyakiMachineController), nameof(YakitoriMachineController)];

    /// <summary>Appliances that pour three cups or glasses whatever their level.</summary>
    static readonly string[] Drinks = [nameof(MultiWaterMachine), nameof(MultiMachineController), nameof(WineMachine)];

    static readonly string[] Jars = [nameof(ToppingIngredient), nameof(AsparagusIngredientPlate)];

    static readonly string[] Plates =
        [nameof(ServePlateController), nameof(OrangePlate), nameof(PizzaPlate), nameof(YakitoriServePlateController)];

    static readonly string[] Machines =
        [.. Burnables, .. Grills, .. PlateCookers, .. Pans, .. Drinks, nameof(BunMachine), nameof(PizzaMachine)];

    /// <summary>Classes whose <c>id</c> is an appliance record.</summary>
    static readonly string[] ApplianceIds = [.. Machines, .. Plates, nameof(PlateSpriteController)];

    /// <summary>Classes whose <c>id</c> is an ingredient record.</summary>
    static readonly string[] IngredientIds = [nameof(IngredientHolder), nameof(IngredientSpriteController)];

    /// <summary>
    /// Every fault of the scene's file; <paramref name="build"/> also builds the scene for its sprites and layout.
    /// <paramref name="records"/> stands in for the built-in restaurant records (a fixture's broken one; not built then).
    /// </summary>
    public static List<string> Problems(KitchenFiles files, string sceneName, bool build = true, Func<int, RestaurantData>? records = null)
    {
        var problems = new List<string>();
        var file = files.FileOf(sceneName);
        void Fault(string what, string fault) => problems.Add($"{file}: {what}: {fault}");

        var variant = files.IsVariant(sceneName) ? files.Variant(sceneName) : null;
        KitchenFile kitchen;
        try
        {
            kitchen = files.KitchenOf(sceneName);
        }
        catch (KeyNotFoundException)
        {
            Fault("kitchen", $"no kitchen file \"{variant?.kitchen}\"");
            return problems;
        }

        RestaurantData record;
        try
        {
            record = (records ?? KitchenAt.Record)(kitchen.chapter);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fault("chapter", $"no restaurant record {kitchen.chapter}");
            return problems;
        }

        var parts = variant is null ? kitchen.appliances : variant.add;
        CheckClassesAndIds(parts, kitchen, record, Fault);
        if (variant is null)
        {
            CheckDishes(kitchen, record, Fault);
            CheckUnits(kitchen, record, Fault);
            CheckRecipes(kitchen, record, Fault);
            CheckJars(kitchen, Fault);
        }
        else
        {
            CheckVariant(kitchen, variant, Fault);
            CheckTutorialOrders(kitchen, variant, record, Fault);
            CheckLaunch(files, sceneName, kitchen, variant, Fault);
        }

        if (build && records is null)
            CheckBuilt(files, sceneName, kitchen.chapter, Fault);
        return problems;
    }

    static void CheckClassesAndIds(IEnumerable<KitchenPart> parts, KitchenFile kitchen, RestaurantData record, Action<string, string> fault)
    {
        var machines = record.machines.Select(m => m.id).ToHashSet();
        var ingredients = record.ingredients.Select(i => i.id).ToHashSet();
        var dishes = kitchen.dishes.Select(d => d.foodId).ToHashSet();
        foreach (var part in parts)
        {
            if (!KitchenSceneBuilder.Classes.Contains(part.@class))
                fault(part.name, $"unknown appliance class \"{part.@class}\"");
            if (ApplianceIds.Contains(part.@class) && !machines.Contains(part.id))
                fault(part.name, $"id {part.id} is no appliance of restaurant {record.id}");
            if (IngredientIds.Contains(part.@class) && !ingredients.Contains(part.id))
                fault(part.name, $"id {part.id} is no ingredient of restaurant {record.id}");
            if (part.foodId != 0 && !ingredients.Contains(part.foodId))
                fault(part.name, $"foodId {part.foodId} is no ingredient of restaurant {record.id}");
            if (part.idMachine != 0 && !machines.Contains(part.idMachine))
                fault(part.name, $"idMachine {part.idMachine} is no appliance of restaurant {record.id}");
            foreach (var pizza in part.cookableFoodIds.Where(p => !dishes.Contains(p)))
                fault(part.name, $"cookableFoodIds {pizza} is no dish of the kitchen");
            if (part.initialFoodId != 0 && !dishes.Contains(part.initialFoodId))
                fault(part.name, $"initialFoodId {part.initialFoodId} is no dish of the kitchen");
        }
    }

    static void CheckDishes(KitchenFile kitchen, RestaurantData record, Action<string, string> fault)
    {
        var ingredients = record.ingredients.Select(i => i.id).ToHashSet();
        foreach (var dish in kitchen.dishes)
        {
            var what = "dish " + dish.foodId;
            if (dish.ingredientIds.Length == 0)
                fault(what, "has no ingredients");
            foreach (var id in dish.ingredientIds.Where(i => !ingredients.Contains(i)))
                fault(what, $"ingredient {id} is no ingredient of restaurant {record.id}");
            if (dish.ingredientIds.Sum() != dish.foodId)
                fault(what, $"its ingredients add up to {dish.ingredientIds.Sum()}");
            if (kitchen.dishes.Count(d => d.foodId == dish.foodId) > 1)
                fault(what, "is written twice");
        }
    }

    /// <summary>How many units each appliance shows at most: its units, its own plates, a group's three, a station's plates.</summary>
    public static Dictionary<int, (string Part, int Units)> Units(KitchenFile kitchen)
    {
        static int Count(KitchenPart p) => p.units.Length > 0 ? p.units.Length : 1;
        var byName = kitchen.appliances.GroupBy(p => p.name).ToDictionary(g => g.Key, g => g.First());
        var units = new Dictionary<int, (string, int)>();
        foreach (var part in kitchen.appliances.Where(p => Machines.Contains(p.@class)))
        {
            var n = PlateCookers.Contains(part.@class) || Pans.Contains(part.@class)
                ? byName.TryGetValue(part.plates, out var plates) ? Count(plates) : 0
                : Drinks.Contains(part.@class) ? 3 : Count(part);
            units[part.id] = (units.TryGetValue(part.id, out var had) ? had.Item1 : part.name, (units.TryGetValue(part.id, out had) ? had.Item2 : 0) + n);
        }

        // A plate appliance of its own: the plates it shows are its units.
        foreach (var station in kitchen.appliances.Where(p => Plates.Contains(p.@class) && !units.ContainsKey(p.id)).GroupBy(p => p.id))
            units[station.Key] = (station.First().name, station.Sum(Count));
        return units;
    }

    static void CheckUnits(KitchenFile kitchen, RestaurantData record, Action<string, string> fault)
    {
        foreach (var (id, (part, count)) in Units(kitchen))
        {
            var machine = record.GetMachine(id);
            if (machine is null)
                continue;
            for (var level = 1; level <= 3; level++)
            {
                var wanted = machine.MachineCount(level);
                if (count < wanted)
                {
                    fault(part, $"appliance {id} has {count} unit(s), fewer than the {wanted} GetMachineCount gives at upgrade level {level}");
                    break;
                }
            }
        }
    }

    /// <summary>Walks each ordered dish back to what the kitchen holds: the appliance of its base, the jars and grills of its toppings, on the same plates.</summary>
    static void CheckRecipes(KitchenFile kitchen, RestaurantData record, Action<string, string> fault)
    {
        var parts = kitchen.appliances;
        var units = Units(kitchen);
        // Units the player gets at some upgrade level: as many as the kitchen shows, capped by the record's count.
        bool HasUnits(KitchenPart p) => units.TryGetValue(p.id, out var shown) && shown.Units > 0
            && record.GetMachine(p.id) is { } machine && Enumerable.Range(1, 3).Any(level => machine.MachineCount(level) > 0);
        var templates = kitchen.dishes.Select(d => d.foodId).ToHashSet();
        bool Fed(KitchenPart p) => !(Burnables.Contains(p.@class) || Grills.Contains(p.@class) || Pans.Contains(p.@class))
            || parts.Any(h => h.@class == nameof(IngredientHolder) && h.id == p.foodId && h.machines.Any(m => m == p.name || m.StartsWith(p.name + "[", StringComparison.Ordinal)));

        foreach (var dish in kitchen.dishes.Where(d => d.order && d.ingredientIds.Length > 0))
        {
            var what = "dish " + dish.foodId;
            var makers = parts.Where(p => MakesBase(p, dish.ingredientIds[0])).ToList();
            if (makers.Count == 0)
            {
                fault(what, $"no appliance makes its base {dish.ingredientIds[0]}");
                continue;
            }

            var fed = makers.Where(Fed).ToList();
            if (fed.Count == 0)
            {
                fault(what, $"no holder feeds {makers[0].name}, the appliance of its base {dish.ingredientIds[0]}");
                continue;
            }

            if (!fed.Any(HasUnits))
            {
                fault(what, $"{fed[0].name}, the appliance of its base {dish.ingredientIds[0]}, has no unit at any upgrade level");
                continue;
            }

            var toppings = dish.ingredientIds.Skip(1).ToArray();
            if (toppings.Length > 0 && fed.All(m => Drinks.Contains(m.@class)))
            {
                fault(what, $"{fed[0].name} hands its drink over: nothing goes on top");
                continue;
            }

            var maker = fed.FirstOrDefault(m => toppings.All(t => parts.Any(s => s.foodId == t && s.plates == m.plates
                && (Jars.Contains(s.@class) || Grills.Contains(s.@class) && Fed(s))))) ?? fed[0];
            foreach (var t in toppings.Where(t => !parts.Any(s => s.foodId == t && s.plates == maker.plates
                && (Jars.Contains(s.@class) || Grills.Contains(s.@class) && Fed(s)))))
                fault(what, $"no jar or fed grill puts topping {t} on {maker.plates}, the plates of {maker.name}");

            if (!Permutations(toppings).Any(order => Prefixes(dish.ingredientIds[0], order).All(templates.Contains)))
                fault(what, "no order of its toppings keeps a dish template at every step");

            var plateParts = parts.FirstOrDefault(p => p.name == maker.plates);
            if (plateParts?.@class == nameof(PizzaPlate) && parts.FirstOrDefault(p => p.name == plateParts.pizzaMachine) is { } oven
                && !oven.cookableFoodIds.Contains(dish.foodId))
                fault(what, $"{oven.name} does not bake it");
        }
    }

    /// <summary>An appliance that makes a dish's base: a machine of that food, not a grill (grills make toppings).</summary>
    static bool MakesBase(KitchenPart part, int food) => part.foodId == food && Machines.Contains(part.@class) && !Grills.Contains(part.@class);

    /// <summary>A topping jar stands by plates where some ordered dish made there takes its topping; else every tap on it spoils a plate.</summary>
    static void CheckJars(KitchenFile kitchen, Action<string, string> fault)
    {
        var parts = kitchen.appliances;
        foreach (var jar in parts.Where(p => Jars.Contains(p.@class)))
        {
            var takers = kitchen.dishes.Where(d => d.order && d.ingredientIds.Length > 1 && d.ingredientIds.Skip(1).Contains(jar.foodId)
                && parts.Any(m => MakesBase(m, d.ingredientIds[0]) && m.plates == jar.plates));
            if (!takers.Any())
                fault(jar.name, $"topping {jar.foodId} goes on {jar.plates}, where no ordered dish takes it");
        }
    }

    /// <summary>
    /// A tutorial's customers order only what the player has at the level it opens on (the first tutorial's, level 1):
    /// each ingredient of the dish, and an appliance that makes its base, unlocked by then.
    /// </summary>
    static void CheckTutorialOrders(KitchenFile kitchen, TutorialVariantFile variant, RestaurantData record, Action<string, string> fault)
    {
        var level = variant.launch?.level ?? 1;
        foreach (var (c, i) in variant.customers.Select((c, i) => (c, i)))
        {
            foreach (var order in c.foodOrders)
            {
                if (kitchen.dishes.FirstOrDefault(d => d.foodId == order) is not { ingredientIds.Length: > 0 } dish)
                    continue;
                var what = $"customers[{i}]";
                foreach (var ingredient in dish.ingredientIds.Select(record.GetIngredient).OfType<IngredientData>().Where(g => g.unlock > level))
                    fault(what, $"orders {order}, locked at level {level}: ingredient {ingredient.id} unlocks at level {ingredient.unlock}");
                var makers = kitchen.appliances.Where(p => MakesBase(p, dish.ingredientIds[0]))
                    .Select(p => (Part: p, Record: record.GetMachine(p.id))).Where(m => m.Record is not null).ToList();
                if (makers.Count > 0 && makers.All(m => m.Record!.unlock > level))
                    fault(what, $"orders {order}, locked at level {level}: {makers[0].Part.name} unlocks at level {makers[0].Record!.unlock}");
            }
        }
    }

    static IEnumerable<int> Prefixes(int start, int[] order)
    {
        var sum = start;
        yield return sum;
        foreach (var t in order)
            yield return sum += t;
    }

    static IEnumerable<int[]> Permutations(int[] items) =>
        items.Length <= 1 ? [items] : items.SelectMany((x, i) => Permutations([.. items[..i], .. items[(i + 1)..]]).Select(rest => (int[])[x, .. rest]));

    static void CheckVariant(KitchenFile kitchen, TutorialVariantFile variant, Action<string, string> fault)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["seats"] = kitchen.seats.Length,
            ["orderSlots"] = kitchen.seats.Length,
            ["comboCountDown"] = 1,
            ["pudding"] = 1,
            ["customers"] = variant.customers.Length,
        };
        foreach (var part in kitchen.appliances.Concat(variant.add))
            counts[part.name] = part.units.Length > 0 ? part.units.Length : 1;

        bool Exists(string reference)
        {
            var open = reference.IndexOf('[');
            var name = open > 0 ? reference[..open] : reference;
            var index = open > 0 && reference.EndsWith(']') && int.TryParse(reference[(open + 1)..^1], out var i) ? i : open > 0 ? -1 : 0;
            return counts.TryGetValue(name, out var n) && index >= 0 && index < n;
        }

        var ordered = kitchen.dishes.Where(d => d.order).Select(d => d.foodId).ToHashSet();
        foreach (var (c, i) in variant.customers.Select((c, i) => (c, i)))
        {
            if (c.seatTarget < 0 || c.seatTarget >= kitchen.seats.Length)
                fault($"customers[{i}]", $"seatTarget {c.seatTarget} is no seat of the kitchen");
            foreach (var order in c.foodOrders.Where(o => !ordered.Contains(o)))
                fault($"customers[{i}]", $"orders {order}, which is no ordered dish of the kitchen");
        }

        foreach (var move in variant.moves.Where(m => !Exists(m.target)))
            fault("moves", $"target \"{move.target}\" is not an object of the scene");
        foreach (var fill in variant.fills.Where(f => !Exists(f.target)))
            fault("fills", $"target \"{fill.target}\" is not an object of the scene");

        var setUp = variant.tutorial;
        var type = KitchenSceneBuilder.TutorialType(setUp.@class);
        if (type is null)
        {
            fault("tutorial", $"\"{setUp.@class}\" is no tutorial class");
            return;
        }

        bool HasField(string name) => type.GetField(name) is not null;
        foreach (var hint in setUp.hints)
        {
            if (!Exists(hint.target))
                fault("hint " + hint.name, $"target \"{hint.target}\" is not an object of the scene");
            if (!HasField(hint.field))
                fault("hint " + hint.name, $"{setUp.@class} has no field {hint.field}");
            if (type.GetMethod(hint.onClick, Type.EmptyTypes) is null)
                fault("hint " + hint.name, $"{setUp.@class} has no handler {hint.onClick}()");
            if (string.IsNullOrEmpty(hint.text))
                fault("hint " + hint.name, "has no text key");
        }

        foreach (var (field, target) in setUp.targets)
        {
            if (!HasField(field))
                fault("tutorial " + field, $"{setUp.@class} has no field {field}");
            if (!Exists(target))
                fault("tutorial " + field, $"target \"{target}\" is not an object of the scene");
        }

        foreach (var field in setUp.values.Keys.Where(f => !HasField(f)))
            fault("tutorial " + field, $"{setUp.@class} has no field {field}");
    }

    /// <summary>Tutorial kinds opened other than from the level map: the first tutorial opens on the first start.</summary>
    static readonly string[] NotLaunchedFromTheMap = [nameof(TambleChef.Game.Tutorials.FirstPlayTutorial)];

    /// <summary>
    /// The level whose first play opens the scene: a level of the kitchen's restaurant, claimed by no other file, with
    /// the tutorial id "1111" + chapter + level that no other file or the first tutorial records.
    /// </summary>
    static void CheckLaunch(KitchenFiles files, string sceneName, KitchenFile kitchen, TutorialVariantFile variant, Action<string, string> fault)
    {
        if (variant.launch is not { } launch)
        {
            if (!NotLaunchedFromTheMap.Contains(variant.tutorial.@class))
                fault("launch", $"none, though {variant.tutorial.@class} tutorials are launched from the level map");
            return;
        }

        var (chapter, level, id) = (launch.chapter, launch.level, launch.tutorialId);
        RestaurantData record;
        try
        {
            record = KitchenAt.Record(chapter);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fault("launch", $"chapter {chapter} is no restaurant record");
            return;
        }

        if (chapter != kitchen.chapter)
            fault("launch", $"chapter {chapter} is not the chapter of kitchen {variant.kitchen} ({kitchen.chapter})");
        var last = record.levelProgressLock.Length > 0 ? record.levelProgressLock[^1] : 0;
        if (level < 1 || level > last)
            fault("launch", $"level {level} is not a level of restaurant {chapter} (1 to {last})");

        var expected = "1111" + chapter + level;
        if (id.ToString(System.Globalization.CultureInfo.InvariantCulture) != expected)
            fault("launch", $"tutorialId {id} is not {expected}, \"1111\" then the chapter and the level");
        if (id == DataController.FirstTutorialId)
            fault("launch", $"tutorialId {id} is also recorded by the first tutorial, on the first start");

        foreach (var (other, theirs) in files.Launches.Where(l => l.Scene != sceneName))
        {
            if (theirs.chapter == chapter && theirs.level == level)
                fault("launch", $"level {chapter}-{level} is also launched by {files.FileOf(other)}");
            if (theirs.tutorialId == id)
                fault("launch", $"tutorialId {id} is also recorded by {files.FileOf(other)}");
        }
    }

    /// <summary>
    /// Builds the scene at its restaurant's last level, where everything the kitchen holds is unlocked: on a save that
    /// has upgraded nothing, sprites against the picture table, then the layout; then with every appliance at upgrade
    /// 2, and with every appliance and ingredient at its top upgrade, where the groups show their widest tap areas and
    /// most units, the layout again. At each, every drink group's drawings lie inside its tap area.
    /// </summary>
    static void CheckBuilt(KitchenFiles files, string sceneName, int chapter, Action<string, string> fault)
    {
        var last = KitchenAt.Record(chapter).levelProgressLock[^1];
        foreach (var (upgrade, layout) in new[] { (1, "layout"), (2, "layout at upgrade 2"), (KitchenAt.TopUpgrade, "layout at top upgrade") })
        {
            KitchenAt kitchen;
            try
            {
                kitchen = new KitchenAt(chapter, last, upgrade, sceneName, files);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                fault("scene", "does not build: " + (e is InvalidDataException ? e.Message : e.GetType().Name + ": " + e.Message));
                return;
            }

            using (kitchen)
            {
                if (upgrade == 1)
                {
                    var scenes = kitchen.T.World.Scenes;
                    foreach (var go in SceneTour.AllObjects(scenes))
                        foreach (var sprite in SceneTour.SpriteNames(go).Distinct().Where(s => PictureTable.BuiltIn.Resolve(s) is null))
                            fault(go.Name, $"sprite \"{sprite}\" has no picture in Resources/Page/pictures.json");
                }

                kitchen.T.Step(30);
                var view = new WorldView(kitchen.T.World);
                foreach (var problem in LayoutCheckTests.Check("screen", view.Capture(), []).Distinct())
                    fault(layout, problem);
                CheckDrinkTaps(kitchen, view, fault);
            }
        }
    }

    /// <summary>
    /// A drink group takes its taps on the one tap area of its level, so each cup it shows there, and the body drawn
    /// with them, lies inside that area: a player taps the cup they see.
    /// </summary>
    internal static void CheckDrinkTaps(KitchenAt kitchen, WorldView view, Action<string, string> fault)
    {
        var snapshot = view.Capture();
        var groups = kitchen.All<MultiWaterMachine>().Select(g => (g.GameObject, g.machineLevel, g.machineColliders))
            .Concat(kitchen.All<MultiMachineController>().Select(g => (g.GameObject, g.machineLevel, g.machineColliders)));
        foreach (var (group, level, areas) in groups.Where(g => g.GameObject.ActiveInHierarchy))
        {
            var drawn = Enumerable.Range(0, group.Transform.ChildCount).Select(group.Transform.GetChild)
                .Where(c => c.GameObject.ActiveInHierarchy && c.GetComponent<Collider2D>() is null)
                .SelectMany(c => snapshot.Elements.Where(e => e.Name == c.GameObject.Name && Holds(view, e, c)))
                .ToList();
            if (drawn.Count == 0)
                continue;
            if (MachineParts.ByLevel(areas, level) is not { ActiveInHierarchy: true } area || area.GetComponent<Collider2D>() is not { Enabled: true } collider)
            {
                fault(group.Name, $"at upgrade {level} no tap area is switched on");
                continue;
            }

            var (x, y, w, h) = view.WorldBox(collider.WorldCenter, collider.WorldSize);
            const float slack = 2;
            foreach (var e in drawn.Where(e => e.X < x - slack || e.Y < y - slack || e.X + e.W > x + w + slack || e.Y + e.H > y + h + slack))
                fault(group.Name, $"at upgrade {level} {e.Name} ({e.X:0},{e.Y:0} {e.W:0}x{e.H:0}) sticks out of {area.Name} ({x:0},{y:0} {w:0}x{h:0})");
        }
    }

    // Names repeat across appliances ("Body1"); the element drawn for this object is the one over its place.
    static bool Holds(WorldView view, ViewElement e, Transform t)
    {
        var (x, y, _, _) = view.WorldBox(new(t.Position.X, t.Position.Y), Vector2.Zero);
        return e.Contains(x, y);
    }
}
