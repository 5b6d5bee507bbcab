/*
 * Turns kitchen and variant records into the live objects of a scene. Build makes the level frame,
 * the factories and the kitchen's root, then hands each appliance record to a Context, which picks
 * the kit call by class name and files the objects under the part's name. Later parts find earlier
 * ones by that name, so file order matters except for the references kept back for Link. A variant
 * is its whole kitchen built first, then customers, added parts, moves, fills and last the
 * tutorial component, whose fields may point at anything made before.
 */
using System.Numerics;
using System.Reflection;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Tutorials;
using TambleChef.Game.Tutorials.Scenes;

namespace TambleChef.Game.Play.Kit;

/// <summary>
/// Builds every restaurant and tutorial scene from its kitchen file (and variant file) through the level, kitchen and
/// appliance kits, part by part in the file's order. A file that names something the scene does not hold fails the
/// build with the file, the part and what is wrong.
/// </summary>
public static class KitchenSceneBuilder
{
    /// <summary>The appliance classes a kitchen file may name, with the parts of the kitchen they build.</summary>
    public static readonly IReadOnlyCollection<string> Classes =
    [
        nameof(ServePlateController), nameof(OrangePlate), nameof(PizzaPlate), nameof(YakitoriServePlateController),
        nameof(BreadMachine), nameof(CakeMachine), nameof(CroissantMachine), nameof(LobsterMachine), nameof(WaffleMachine),
        nameof(WhippedCreamMachine), nameof(StewchickenMachine), nameof(SashimiMachineController),
        nameof(GrillPorkMachine), nameof(SausageMachine), nameof(BunMachine), nameof(ToppingIngredient), nameof(AsparagusIngredientPlate),
        nameof(IngredientHolder), nameof(FrenchFriedMachine), nameof(IceCreamMachine), nameof(KachangMachine), nameof(CurryMachine),
        nameof(SoupMachine), nameof(GreenTeaMachine), nameof(KouchaMachineController), nameof(TakoyakiMachineController),
        nameof(YakitoriMachineController), nameof(MultiWaterMachine), nameof(MultiMachineController), nameof(WineMachine),
        nameof(PizzaMachine), nameof(CrepeMachineSpriteController), nameof(CroissantMachineSpriteController),
        nameof(GrillMachineController), nameof(IngredientSpriteController), nameof(PlateSpriteController), nameof(TrashBinController),
    ];

    /// <summary>Names every scene can point at besides its parts.</summary>
    public static readonly IReadOnlyCollection<string> BuiltInNames = ["seats", "orderSlots", "comboCountDown", "pudding", "customers"];

    /// <summary>Registers a builder for every scene of <paramref name="files"/> (the built-in files by default).</summary>
    public static void RegisterAll(SceneSystem scenes, KitchenFiles? files = null)
    {
        // The set is settled here once, so that the names listed and the builders registered for
        // them use the same files.
        files ??= KitchenFiles.BuiltIn;
        // Only the index is needed for this; a scene's records are parsed when its builder first
        // runs, so a bad record shows up at that point and not during registration.
        foreach (var name in files.SceneNames)
            Register(scenes, name, null, files);
    }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, string sceneName, Action<KitchenScene>? built = null, KitchenFiles? files = null) =>
        scenes.Register(sceneName, scene =>
        {
            // Built whether or not anyone listens.
            var copy = Build(scene, sceneName, files);
            // Called after the variant, if there is one, has been applied in full. When the build
            // throws, the listener is not called.
            built?.Invoke(copy);
        });

    /// <summary>Builds the scene into a scene being loaded.</summary>
    public static KitchenScene Build(Scene scene, string sceneName, KitchenFiles? files = null)
    {
        // Register hands its null through, so for a scene registered without files the built-in
        // set is first looked up when the scene loads.
        files ??= KitchenFiles.BuiltIn;
        // A scene name found in neither index also takes this branch, and files.Kitchen then
        // throws KeyNotFoundException.
        if (!files.IsVariant(sceneName))
            return BuildKitchen(scene, sceneName, files.FileOf(sceneName), files.Kitchen(sceneName));

        var variant = files.Variant(sceneName);
        // The kitchen is built under the variant's scene name but with the kitchen's own file
        // name, so a fault in a kitchen part is reported against the file that holds it. The
        // lookup covers kitchens only: a variant that names another variant throws.
        var built = BuildKitchen(scene, sceneName, files.FileOf(variant.kitchen), files.Kitchen(variant.kitchen));
        // Must come before ApplyVariant, which takes the file name for its messages from
        // built.File.
        built.File = files.FileOf(sceneName);
        built.Variant = variant;
        ApplyVariant(built, variant);
        return built;
    }

    /// <summary>
    /// Builds frame, factories, kitchen root and parts in that order, because each step takes
    /// objects from the ones before it: the factories hang under the frame's root, and the parts
    /// need the finished KitchenScene to look up names.
    /// </summary>
    private static KitchenScene BuildKitchen(Scene scene, string sceneName, string file, KitchenFile k)
    {
        var frame = LevelSceneKit.BuildFrame(isEvent: k.isEvent);
        var root = frame.Root.Transform;
        // One dish record serves the order icon and the food template alike.
        var dishes = k.dishes.Select(d => (Dish: d, Base: d.FoodBase)).ToArray();
        // Only dishes flagged as orders reach the product factory, while the food factory further
        // down gets the full list; a dish can thus have a food template without an order icon.
        var products = LevelSceneKit.BuildProductFactory(root, dishes.Where(d => d.Dish.order).Select(d => d.Base), isEvent: k.isEvent);
        if (k.spawnPos.Length != 2)
            throw new InvalidDataException($"{file}: spawnPos needs the left and the right point, has {k.spawnPos.Length}");
        // Point fills missing coordinates with zero, so a seat written as [3, 2] stands at (3, 2,
        // 0) and an empty one at the origin.
        var customers = LevelSceneKit.BuildCustomerFactory(root, k.seats.Select(KitchenFiles.Point).ToArray(),
            KitchenFiles.Point(k.spawnPos[0]), KitchenFiles.Point(k.spawnPos[1]), k.customerTemplates, isEvent: k.isEvent);

        var kitchen = new GameObject("Kitchen", root);
        KitchenKit.BuildCanvasWorld(kitchen.Transform);
        // Drinks are told apart by the class name in the dish record, not by id; their ids go to
        // the food factory next to the full list of dishes.
        var drinks = dishes.Where(d => d.Dish.food == nameof(Coffee)).Select(d => d.Base.foodId).ToArray();
        var foods = ApplianceKit.BuildFoodFactory(kitchen.Transform, dishes.Select(d => d.Base), drinks);

        // Seeds the built-in names before any appliance is built, so that parts can point at them.
        // An order slot is the seat's third product position, or the seat itself where there is no
        // SeatController or that position is null. A missing countdown or pudding is stored as an
        // empty array, which name lookup treats as no object, so pointing at it fails the build.
        // "customers" is not seeded, since only a variant adds it.
        var parts = new Dictionary<string, GameObject[]>(StringComparer.Ordinal)
        {
            ["seats"] = customers.seats.Select(s => s.GameObject).ToArray(),
            ["orderSlots"] = customers.seats.Select(s => (s.GetComponent<SeatController>()?.productsPos[2] ?? s).GameObject).ToArray(),
            ["comboCountDown"] = frame.ComboBar.comboCountDown is { } countDown ? [countDown.GameObject] : [],
            ["pudding"] = frame.Pudding is { } pudding ? [pudding.GameObject] : [],
        };
        // Takes the dictionary itself, not a copy: each part added later through the scene becomes
        // visible to lookup at once.
        var built = new KitchenScene(scene, sceneName, file, k, frame, products, customers, foods, parts);
        // The one clock template made here is passed to each appliance that needs a clock.
        var context = new Context(built, file, k.isEvent, KitchenKit.BuildClockTemplate());
        foreach (var part in k.appliances)
            context.Build(part, kitchen.Transform);
        // Runs only after the last part exists, so that deferred references may point forward in
        // the file.
        context.Link();
        return built;
    }

    /// <summary>
    /// Applies the variant on top of a finished kitchen. The order of the steps is part of the
    /// file's meaning: moves and fills can name added parts, and tutorial targets can name
    /// customers, kitchen parts and additions alike.
    /// </summary>
    private static void ApplyVariant(KitchenScene built, TutorialVariantFile variant)
    {
        var file = built.File;
        var root = built.Frame.Root.Transform;
        TutorialSceneKit.TutorialMode(built.Frame, built.Customers);

        // ToArray at the end makes the customers now and once; a Select left lazy would place them
        // again each time it was enumerated.
        built.PlacedCustomers = variant.customers.Select(c =>
        {
            // Seat targets count from zero: with three seats 0 to 2 are valid, and 3 or -1 fails
            // the build.
            if (c.seatTarget < 0 || c.seatTarget >= built.Customers.seats.Length)
                throw new InvalidDataException($"{file}: customer {c.customerId}: no seat {c.seatTarget}");
            return TutorialSceneKit.PlaceCustomer(built.Customers, c.customerId, c.seatTarget, KitchenFiles.Point(c.at), c.foodOrders, c.active);
        }).ToArray();
        // Registers the customers by name, so that "customers[1]" means the second one in the
        // variant's file.
        built.Add("customers", built.PlacedCustomers.Select(c => c.GameObject).ToArray());

        // A second context with its own list of links. It sees the kitchen's parts through the
        // shared scene, and its null clock makes any added part that asks for one fail with a
        // message.
        var context = new Context(built, file, built.Kitchen.isEvent, null);
        // Added parts hang under the frame's root, not under the "Kitchen" object that holds the
        // kitchen's own.
        foreach (var part in variant.add)
            context.Build(part, root);
        context.Link();

        // Each entry moves one object: a bare part name means its unit 0, so moving a whole row
        // takes an entry per unit. Of two moves for the same object the later wins.
        foreach (var move in variant.moves)
            context.Object(move.target, "moves").Transform.Position = KitchenFiles.Point(move.at);
        // The target must carry a ServePlateController; as with moves, a bare name fills only the
        // first plate.
        foreach (var fill in variant.fills)
            TutorialSceneKit.SetOut(context.Component<ServePlateController>(fill.target, "fills"), fill.foodId);

        // Last, because the targets and hints are resolved on the spot and are not deferred
        // through Link.
        built.Tutorial = BuildTutorial(built, context, variant.tutorial, root);
    }

    /// <summary>
    /// Creates the component by reflection and fills its public fields by the names in the file. A
    /// renamed field or handler therefore still compiles and fails only when the scene is built.
    /// </summary>
    private static Behaviour BuildTutorial(KitchenScene built, Context context, TutorialSetUp setUp, Transform root)
    {
        var file = built.File;
        var type = TutorialType(setUp.@class)
            ?? throw new InvalidDataException($"{file}: tutorial \"{setUp.@class}\" is not a tutorial class");
        // An empty name falls back to the class name.
        var go = new GameObject(setUp.name.Length > 0 ? setUp.name : setUp.@class, root);
        var tutorial = (Behaviour)go.AddComponent(type);

        foreach (var (fieldName, target) in setUp.targets)
        {
            var field = Field(type, fieldName, file);
            // The field's own type decides what is stored: the object itself for a GameObject
            // field, otherwise a component on it that fits the type.
            field.SetValue(tutorial, context.Value(target, field.FieldType, $"tutorial field {fieldName}"));
        }

        foreach (var (fieldName, value) in setUp.values)
        {
            var field = Field(type, fieldName, file);
            // The type must be exactly int; float, enum and nullable fields are refused.
            if (field.FieldType != typeof(int))
                throw new InvalidDataException($"{file}: tutorial field {fieldName} is not a number");
            field.SetValue(tutorial, value);
        }

        // Panels for fields that hold several are collected first, since an array cannot grow.
        // Three hints naming the same field give one array of three, in file order.
        var lists = new Dictionary<FieldInfo, List<GameObject?>>();
        foreach (var hint in setUp.hints)
        {
            var field = Field(type, hint.field, file);
            // Finds only a public instance method without parameters. It must also return void,
            // because it is bound to an Action below.
            var method = type.GetMethod(hint.onClick, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new InvalidDataException($"{file}: hint {hint.name}: {setUp.@class} has no handler {hint.onClick}()");
            var target = context.Object(hint.target, "hint " + hint.name).Transform;
            // The delegate is bound to this tutorial instance, so invoking it calls the handler
            // directly with no further lookup by name.
            var panel = TutorialPanelKit.Hint(hint.name, go.Transform, target, hint.text, (Action)Delegate.CreateDelegate(typeof(Action), tutorial, method));
            // A plain GameObject field holds one panel, and a second hint for it replaces the
            // first in the field. Array fields, and interfaces a GameObject array satisfies, go to
            // the lists.
            if (field.FieldType == typeof(GameObject))
                field.SetValue(tutorial, panel);
            else if (field.FieldType.IsAssignableFrom(typeof(GameObject?[])))
                (lists.TryGetValue(field, out var list) ? list : lists[field] = []).Add(panel);
            else
                throw new InvalidDataException($"{file}: hint {hint.name}: field {hint.field} does not hold hint panels");
        }

        // Sets each collected field once, replacing whatever array the component started with.
        foreach (var (field, panels) in lists)
            field.SetValue(tutorial, panels.ToArray());
        return tutorial;
    }

    /// <summary>The tutorial class a variant file names, or null.</summary>
    public static Type? TutorialType(string name)
    {
        // The name is looked up, case and all, in the namespace and assembly of FirstPlayTutorial,
        // so a tutorial class declared in another namespace is not found.
        var type = typeof(FirstPlayTutorial).Assembly.GetType(typeof(FirstPlayTutorial).Namespace + "." + name);
        // Abstract classes and types that are not a Behaviour count as unknown, because the result
        // is handed to AddComponent and cast to Behaviour.
        return type is not null && typeof(Behaviour).IsAssignableFrom(type) && !type.IsAbstract ? type : null;
    }

    /// <summary>
    /// Inherited public fields are found as well; properties and non-public fields are not, and end
    /// in the exception.
    /// </summary>
    private static FieldInfo Field(Type type, string name, string file) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.Public)
        ?? throw new InvalidDataException($"{file}: tutorial {type.Name} has no field {name}");

    /// <summary>Builds parts into one scene, resolving the names they point at.</summary>
    private sealed class Context(KitchenScene scene, string file, bool isEvent, MachineClockController? clock)
    {
        /// <summary>
        /// Actions put off until all parts of this context exist; Link runs them in the order they
        /// were added.
        /// </summary>
        private readonly List<Action> links = [];

        public void Build(KitchenPart part, Transform parent)
        {
            if (string.IsNullOrEmpty(part.name))
                throw new InvalidDataException($"{file}: a {part.@class} has no name");
            // Both checks are needed: "customers" is not among the scene's names while the kitchen
            // is built, yet the variant would later overwrite a part of that name, because Add
            // replaces an existing entry silently.
            if (scene.Names.Contains(part.name) || BuiltInNames.Contains(part.name))
                throw new InvalidDataException($"{file}: {part.name}: the name is taken");
            // The part is registered after it is built, so it cannot refer to itself here; a jar
            // that names its own part as priority works only because that is linked later.
            var objects = BuildObjects(part, parent);
            scene.Add(part.name, objects);
        }

        /// <summary>Sets the fields that may point at parts built after them.</summary>
        public void Link()
        {
            foreach (var link in links)
                link();
            // Emptied so that a second call does not run the same links again.
            links.Clear();
        }

        /// <summary>
        /// Wraps the scene's lookup so that a bad name is reported with the file and the place that
        /// used it. A bare name gives the first object of the part.
        /// </summary>
        public GameObject Object(string reference, string what) =>
            scene.TryResolve(reference, out var go, out var problem) ? go! : throw new InvalidDataException($"{file}: {what}: {problem}");

        /// <summary>
        /// Looks for a component on the object found, and reports a wrong kind as a data fault of
        /// the file.
        /// </summary>
        public T Component<T>(string reference, string what) where T : class =>
            Object(reference, what).GetComponent<T>()
            ?? throw new InvalidDataException($"{file}: {what}: \"{reference}\" is no {typeof(T).Name}");

        /// <summary>All the <typeparamref name="T"/> of the parts named, unit by unit.</summary>
        public T[] Components<T>(IReadOnlyList<string> names, string what) where T : class
        {
            // A name with a bracket adds one object, a bare name all units of its part. ["pan",
            // "grill[1]"] gives each pan and then the second grill, in that order.
            var objects = names.SelectMany(n => n.Contains('[') ? [Object(n, what)] : Objects(n, what)).ToArray();
            // Throws at the first object of the wrong kind. It has to run before scene.Units,
            // which would throw an InvalidCastException without the file's name.
            foreach (var o in objects.Where(o => o.GetComponent<T>() is null))
                throw new InvalidDataException($"{file}: {what}: {o.Name} is no {typeof(T).Name}");
            // A whole part's units: the part's own array, shared by everything that points at it.
            return names.Count == 1 && !names[0].Contains('[') ? scene.Units<T>(names[0]) : objects.Select(o => o.GetComponent<T>()!).ToArray();
        }

        /// <summary>
        /// Resolves a reference to fit a field type known only at run time. IsInstanceOfType also
        /// accepts derived classes and interfaces, and the first match on the object is taken.
        /// </summary>
        public object Value(string reference, Type type, string what)
        {
            var go = Object(reference, what);
            if (type == typeof(GameObject))
                return go;
            return go.GetComponents<Component>().FirstOrDefault(type.IsInstanceOfType)
                ?? throw new InvalidDataException($"{file}: {what}: \"{reference}\" is no {type.Name}");
        }

        /// <summary>
        /// Checks the name before asking the scene for it, and treats an empty built-in group, such
        /// as a missing pudding, as absent.
        /// </summary>
        private IReadOnlyList<GameObject> Objects(string name, string what) =>
            scene.Names.Contains(name) && scene.Objects(name).Count > 0 ? scene.Objects(name) : throw new InvalidDataException($"{file}: {what}: no part \"{name}\"");

        /// <summary>
        /// The plates field is one reference, not a list. Left empty it means no plates and is no
        /// error; a name that does not resolve still fails.
        /// </summary>
        private ServePlateController[] Plates(KitchenPart part) =>
            part.plates.Length == 0 ? [] : Components<ServePlateController>([part.plates], part.name + " plates");

        /// <summary>
        /// Machines are looked up immediately, so they must stand earlier in the file than the part
        /// that names them. An empty list gives an empty array.
        /// </summary>
        private Machine[] Machines(KitchenPart part) => Components<Machine>(part.machines, part.name + " machines");

        /// <summary>
        /// Asked for only by the appliances that take a clock, so plates, jars and pictures can be
        /// built in a variant whose context has none.
        /// </summary>
        private MachineClockController Clock(KitchenPart part) =>
            clock ?? throw new InvalidDataException($"{file}: {part.name}: a variant adds plates and helpers, not appliances");

        /// <summary>Each unit's name and place: the units of the part, or its one object.</summary>
        private static (string Name, Vector3 At)[] Places(KitchenPart part) =>
            part.units.Length == 0
                ? [(part.name, part.At)]
                : part.units.Select((p, i) => (part.name + i, KitchenFiles.Point(p))).ToArray();

        /// <summary>
        /// Common path for parts with units: work out names and places, build each unit, then dress
        /// it. Units are named from zero, so a part "pan" with two units makes pan0 and pan1, while
        /// without units it makes one object called "pan".
        /// </summary>
        private GameObject[] Each<T>(KitchenPart part, Func<string, Vector3, T> build) where T : Component
        {
            var built = Places(part).Select(p => build(p.Name, p.At)).ToArray();
            foreach (var unit in built)
                Dress(part, unit);
            return built.Select(u => u.GameObject).ToArray();
        }

        /// <summary>
        /// Clock and Plates run once per unit, but for a whole plate part Plates returns the same
        /// cached array each time, so the units share it. Only the lobster machine asks the kit for
        /// a capsule.
        /// </summary>
        private GameObject[] Burnable<T>(KitchenPart part, Transform parent) where T : BurnableMachine, new() =>
            Each(part, (n, at) => KitchenKit.BuildBurnable<T>(n, parent, at, part.id, part.foodId, Clock(part), Plates(part),
                capsule: typeof(T) == typeof(LobsterMachine)));

        private GameObject[] Cooker<T>(KitchenPart part, Transform parent) where T : PlateCookMachine, new() =>
            Each(part, (n, at) => ApplianceKit.BuildPlateCooker<T>(n, parent, at, part.id, part.foodId, Clock(part), Plates(part)));

        private GameObject[] Pan<T>(KitchenPart part, Transform parent) where T : HolderFedMachine, new() =>
            Each(part, (n, at) => ApplianceKit.BuildPan<T>(n, parent, at, part.id, part.foodId, Clock(part), Plates(part)));

        private GameObject[] Grill<T>(KitchenPart part, Transform parent) where T : MergingMachine, new() =>
            Each(part, (n, at) => ApplianceKit.BuildGrill<T>(n, parent, at, part.id, part.foodId, Clock(part), Plates(part)));

        /// <summary>
        /// Matches the exact class name. The cases and the public Classes list hold the same names,
        /// so a new appliance class has to be added to both.
        /// </summary>
        private GameObject[] BuildObjects(KitchenPart part, Transform parent)
        {
            switch (part.@class)
            {
                case nameof(ServePlateController): return PlateGroup(part, parent);
                case nameof(OrangePlate): return Each(part, (n, at) => ApplianceKit.BuildOrangePlate(n, parent, at, part.id, part.sprites));
                case nameof(PizzaPlate):
                    // Resolved at once and outside the lambda: the oven must come earlier in the
                    // file, and all plates of this part get the same one.
                    var oven = Component<PizzaMachine>(part.pizzaMachine, part.name + " pizzaMachine");
                    return Each(part, (n, at) => ApplianceKit.BuildPizzaPlate(n, parent, at, part.id, oven));
                case nameof(YakitoriServePlateController):
                    return Each(part, (n, at) => ApplianceKit.BuildSkewerPlate(n, parent, at, part.foodId, part.idMachine, part.id, isEvent));
                case nameof(BreadMachine): return Burnable<BreadMachine>(part, parent);
                case nameof(CakeMachine): return Burnable<CakeMachine>(part, parent);
                case nameof(CroissantMachine): return Burnable<CroissantMachine>(part, parent);
                case nameof(LobsterMachine): return Burnable<LobsterMachine>(part, parent);
                case nameof(WaffleMachine): return Burnable<WaffleMachine>(part, parent);
                case nameof(WhippedCreamMachine): return Burnable<WhippedCreamMachine>(part, parent);
                case nameof(StewchickenMachine): return Burnable<StewchickenMachine>(part, parent);
                case nameof(SashimiMachineController): return Burnable<SashimiMachineController>(part, parent);
                case nameof(GrillPorkMachine): return Grill<GrillPorkMachine>(part, parent);
                case nameof(SausageMachine): return Grill<SausageMachine>(part, parent);
                case nameof(BunMachine):
                    return Each(part, (n, at) => ApplianceKit.BuildBunDispenser(n, parent, at, part.id, part.foodId, Plates(part), isEvent));
                case nameof(ToppingIngredient):
                    var jars = Each(part, (n, at) => ApplianceKit.BuildJar(n, parent, at, part.foodId, Plates(part), isEvent));
                    // Deferred because the jars named may be built later in the file, or be these
                    // very jars.
                    if (part.priorityIngredient.Length > 0)
                        links.Add(() =>
                        {
                            // Looked up once, outside the loop, so that each jar of the part gets
                            // the same array.
                            var first = Components<ToppingIngredient>(part.priorityIngredient, part.name + " priorityIngredient");
                            foreach (var jar in jars)
                                jar.GetComponent<ToppingIngredient>()!.priorityIngredient = first;
                        });
                    return jars;
                case nameof(AsparagusIngredientPlate):
                    return Each(part, (n, at) => ApplianceKit.BuildShaker(n, parent, at, part.foodId, Plates(part), isEvent));
                case nameof(IngredientHolder):
                    return Each(part, (n, at) => KitchenKit.BuildHolder(n, parent, at, part.id, Machines(part)));
                case nameof(FrenchFriedMachine): return Cooker<FrenchFriedMachine>(part, parent);
                case nameof(IceCreamMachine): return Cooker<IceCreamMachine>(part, parent);
                case nameof(KachangMachine): return Cooker<KachangMachine>(part, parent);
                case nameof(CurryMachine): return Cooker<CurryMachine>(part, parent);
                case nameof(SoupMachine): return Cooker<SoupMachine>(part, parent);
                case nameof(GreenTeaMachine): return Cooker<GreenTeaMachine>(part, parent);
                case nameof(KouchaMachineController): return Cooker<KouchaMachineController>(part, parent);
                case nameof(TakoyakiMachineController): return Pan<TakoyakiMachineController>(part, parent);
                case nameof(YakitoriMachineController): return Pan<YakitoriMachineController>(part, parent);
                case nameof(MultiWaterMachine):
                    return Each(part, (n, at) => ApplianceKit.BuildWaterGroup(n, parent, at, part.id, part.foodId, Clock(part), isEvent));
                case nameof(MultiMachineController):
                    return Each(part, (n, at) => ApplianceKit.BuildDrinkGroup(n, part.unitName, parent, at, part.id, part.foodId, Clock(part),
                        part.sprites, isEvent));
                case nameof(WineMachine):
                    return Each(part, (n, at) => ApplianceKit.BuildGlassPourer(n, parent, at, part.id, part.foodId, Clock(part), isEvent));
                case nameof(PizzaMachine):
                    return Each(part, (n, at) => ApplianceKit.BuildOven(n, parent, at, part.id, part.cookableFoodIds, Clock(part)));
                case nameof(CrepeMachineSpriteController):
                    // This and the other single-object cases below go round Each, so the part's
                    // units are not used and Dress is not applied. The kit is not given the part's
                    // name here; references still find the object, because they go by the name it
                    // is filed under.
                    return [KitchenKit.BuildUnitBodies(parent, Machines(part), part.sprites).GameObject];
                case nameof(CroissantMachineSpriteController):
                    return [KitchenKit.BuildUnitLocks(parent, Machines(part)).GameObject];
                case nameof(GrillMachineController):
                    // Either group may be left empty and then gives no machines, but a name that
                    // is given has to resolve.
                    return
                    [
                        KitchenKit.BuildGrillLocks(part.name, parent,
                            part.steakMachines.Length > 0 ? Components<Machine>([part.steakMachines], part.name + " steakMachines") : [],
                            part.sausageMachines.Length > 0 ? Components<Machine>([part.sausageMachines], part.name + " sausageMachines") : []).GameObject,
                    ];
                case nameof(IngredientSpriteController):
                    return [KitchenKit.BuildIngredientPicture(part.name, parent, part.id, part.sprites).GameObject];
                case nameof(PlateSpriteController):
                    return [KitchenKit.BuildLevelPicture(part.name, parent, part.At, part.id, part.sprites).GameObject];
                case nameof(TrashBinController):
                    return [KitchenKit.BuildTrashBin(parent, part.At).GameObject];
                default:
                    throw new InvalidDataException($"{file}: {part.name}: \"{part.@class}\" is not an appliance class");
            }
        }

        /// <summary>
        /// Plates: a station laid out by level (<c>positionList</c>), a group shown by an appliance's level, plates
        /// standing on their own, or one plate (with a dish set out on it).
        /// </summary>
        private GameObject[] PlateGroup(KitchenPart part, Transform parent)
        {
            ServePlateController[] plates;
            // The first layout that applies wins: with a positionList, unitName and plateLevel are
            // ignored.
            if (part.positionList.Length > 0)
            {
                plates = KitchenKit.BuildPlateStation(parent, part.id, part.positionList.Select(KitchenFiles.Point).ToArray());
                // Names the station's parent object after the part. This relies on the kit
                // returning at least one plate and on that plate having a parent.
                plates[0].Transform.Parent!.GameObject.Name = part.name;
                // Units replace the kit's positions one by one, and surplus on either side is
                // ignored: four plates with two units move only plates 0 and 1.
                for (var i = 0; i < plates.Length && i < part.units.Length; i++)
                    plates[i].Transform.Position = KitchenFiles.Point(part.units[i]);
            }
            else if (part.unitName.Length > 0)
            {
                var group = new GameObject(part.name, parent);
                // The objects are named after unitName, for example plate0 and plate1, but
                // references still use the part's name and an index.
                plates = part.units.Select((p, i) => KitchenKit.BuildPlate(part.unitName + i, group.Transform, KitchenFiles.Point(p), part.id)).ToArray();
                if (part.plateLevel)
                {
                    var levels = group.AddComponent<PlateLevelController>();
                    // The same id serves twice: as the id given to each plate, and as the
                    // appliance whose level the controller follows.
                    levels.machineId = part.id;
                    levels.plates = plates;
                    levels.isEvent = isEvent;
                }
            }
            else
            {
                plates = Places(part).Select(p => KitchenKit.BuildPlate(p.Name, parent, p.At, part.id)).ToArray();
            }

            // Zero means no dish; any other id is set out on each plate of the part, whichever
            // layout made it.
            if (part.initialFoodId != 0)
                foreach (var plate in plates)
                    TutorialSceneKit.SetOut(plate, part.initialFoodId);
            // Returns the plates and not the group or station above them, so the bare part name
            // means the first plate.
            return plates.Select(p => p.GameObject).ToArray();
        }

        /// <summary>What a part gives each of its units beyond the kit's: bodies, pictures, the event flag, markers.</summary>
        private void Dress(KitchenPart part, Component unit)
        {
            var go = unit.GameObject;
            // Only these three kinds get the flag here; several other builders take isEvent as an
            // argument. Outside events the fields keep the value they had.
            if (isEvent)
            {
                if (unit is BurnableMachine burnable) burnable.isEvent = true;
                if (unit is YakitoriMachineController yakitori) yakitori.isEvent = true;
                if (unit is IngredientHolder holder) holder.isEvent = true;
            }

            // Goes to the machineBodyAnimation field, which is separate from the animated
            // machineBody below; a class accepts only the one it is listed under.
            if (part.machineBodyAnimation is { } bodySkeleton)
            {
                var body = KitchenKit.BuildBodyAnimation(go, bodySkeleton.name, Animations(bodySkeleton));
                switch (unit)
                {
                    case WaffleMachine waffle: waffle.machineBodyAnimation = body; break;
                    case StewchickenMachine stew: stew.machineBodyAnimation = body; break;
                    default: throw new InvalidDataException($"{file}: {part.name}: a {part.@class} has no machineBodyAnimation");
                }
            }

            if (part.machineBody is { } animatedBody)
            {
                var body = KitchenKit.BuildBodyAnimation(go, animatedBody.name, Animations(animatedBody));
                switch (unit)
                {
                    case KachangMachine kachang: kachang.machineBody = body; break;
                    case CurryMachine curry: curry.machineBody = body; break;
                    default: throw new InvalidDataException($"{file}: {part.name}: a {part.@class} has no animated machineBody");
                }
            }

            // The value is a name stem, not a list: one renderer is added to the unit, and Sprites
            // makes three pictures from the stem.
            if (part.machineBodiesSprites.Length > 0)
            {
                var renderer = go.AddComponent<SpriteRenderer>();
                var sprites = Sprites(part.machineBodiesSprites);
                switch (unit)
                {
                    case StewchickenMachine stew: stew.machineBody = renderer; stew.machineBodiesSprites = sprites; break;
                    case SoupMachine soup: soup.machineBody = renderer; soup.machineBodiesSprites = sprites; break;
                    case IceCreamMachine ice: ice.machineBody = renderer; ice.machineBodiesSprites = sprites; break;
                    default: throw new InvalidDataException($"{file}: {part.name}: a {part.@class} has no machineBodiesSprites");
                }
            }

            if (part.machineSprites.Length > 0)
            {
                switch (unit)
                {
                    // The renderer is added inside the case, so a class that takes no
                    // machineSprites throws before anything is attached.
                    case WhippedCreamMachine cream: cream.machineSprite = go.AddComponent<SpriteRenderer>(); cream.machineSprites = Sprites(part.machineSprites); break;
                    case SashimiMachineController sashimi: sashimi.machineSprite = go.AddComponent<SpriteRenderer>(); sashimi.machineSprites = Sprites(part.machineSprites); break;
                    default: throw new InvalidDataException($"{file}: {part.name}: a {part.@class} takes no machineSprites");
                }
            }

            // Null leaves the resting place as the kit set it, while an empty array counts as
            // given and sets the origin.
            if (part.defaultKouchaPos is { } rest)
            {
                if (unit is not KouchaMachineController koucha)
                    throw new InvalidDataException($"{file}: {part.name}: only a tea pot has a defaultKouchaPos");
                koucha.defaultKouchaPos = KitchenFiles.Point(rest);
            }

            switch (part.marker)
            {
                case "": break;
                case nameof(OrangeJuiceMachine): go.AddComponent<OrangeJuiceMachine>(); break;
                default: throw new InvalidDataException($"{file}: {part.name}: no marker \"{part.marker}\"");
            }
        }

        private static (string, float)[] Animations(KitchenSkeleton skeleton) =>
            skeleton.animations.Select(a => (a.name, a.duration)).ToArray();

        /// <summary>
        /// Makes exactly three sprites, numbered from 1: the stem "body" gives body_1, body_2 and
        /// body_3.
        /// </summary>
        private static Sprite?[] Sprites(string stem) => [new Sprite(stem + "_1"), new Sprite(stem + "_2"), new Sprite(stem + "_3")];
    }
}
