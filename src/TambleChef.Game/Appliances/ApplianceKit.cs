/*
 * Assembles appliances, plates and jars in code: each public builder makes a root object, adds the
 * components its behaviour works with, fills in the fields and returns the behaviour. Cooking
 * appliances go through Unit, which gives the body, sound source and skeleton, and then Cooker,
 * which adds the machine and its sounds; Cooker fetches the AudioSource that Unit added, so that
 * order must hold. Clocks, plates and effects are wired last. Jars, plates and groups start from
 * Place instead, as they need no skeleton of their own.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// Builds the feeders and the appliances beyond the burnable family: topping jars, dispensers, grills, drink units
/// and groups, self-filling and tap appliances, the holder-fed pans, skewer plates and the pizza oven. Wiring and
/// layout only.
/// </summary>
public static class ApplianceKit
{
    /// <summary>The level's dish pool; the ids in <paramref name="drinkIds"/> are drinks their appliances hand over.</summary>
    public static FoodFactory BuildFoodFactory(Transform parent, IEnumerable<FoodBaseData> dishes, params int[] drinkIds)
    {
        var factory = new GameObject("FoodFactory", parent).AddComponent<FoodFactory>();
        // ToArray builds the templates now, once, in the order of the dishes. With drinkIds of 7
        // and 9, only the dishes whose foodId is 7 or 9 are built as drinks; with none given, no
        // dish is.
        factory.foodTemplates = dishes.Select(d => KitchenKit.BuildDishTemplate(d, drink: drinkIds.Contains(d.foodId))).ToArray();
        return factory;
    }

    /// <summary>A topping jar over <paramref name="plates"/>; child 0 holds its contents.</summary>
    public static ToppingIngredient BuildJar(string name, Transform parent, Vector3 position, int foodId,
        ServePlateController[] plates, bool isEvent = false)
    {
        var jarObject = Place(name, parent, position);
        jarObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        new GameObject("Contents", jarObject.Transform).AddComponent<SpriteRenderer>();
        var jar = jarObject.AddComponent<ToppingIngredient>();
        jar.foodId = foodId;
        // Three pictures, one per ingredient level: for food 10 they are jar_10_1, jar_10_2 and
        // jar_10_3.
        jar.sprites = Sprites("jar_" + foodId, 3);
        jar.plates = plates;
        jar.clickAudio = new AudioClip("jar_click", 0.2f);
        jar.isEvent = isEvent;
        return jar;
    }

    /// <summary>A base dispenser storing new dishes of <paramref name="foodId"/> on <paramref name="plates"/>.</summary>
    public static BunMachine BuildBunDispenser(string name, Transform parent, Vector3 position, int id, int foodId,
        ServePlateController[] plates, bool isEvent = false)
    {
        // Built from Place rather than Unit and Cooker, because a dispenser never cooks: it gets
        // no skeleton, clock or cooking sounds.
        var unit = Place(name, parent, position);
        unit.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1f);
        // BunMachine finds this renderer by searching its children and hides child 0 while the
        // ingredient is locked, so Contents has to stay the first child.
        new GameObject("Contents", unit.Transform).AddComponent<SpriteRenderer>();
        var bun = unit.AddComponent<BunMachine>();
        bun.id = id;
        bun.foodId = foodId;
        bun.plates = plates;
        bun.sprites = Sprites("bun_" + foodId, 3);
        bun.clickAudio = new AudioClip("bun_click", 0.2f);
        bun.isEvent = isEvent;
        return bun;
    }

    /// <summary>A grill merging its food onto dishes; a sausage grill's child 0 is the visible sausage.</summary>
    public static T BuildGrill<T>(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, ServePlateController[] plates) where T : MergingMachine, new()
    {
        var unit = Unit(name, parent, position, id);
        // Runs before ClockAnchor and the booster effect add children of their own, which makes
        // the sausage child 0. The test is for the exact type, so a class derived from
        // SausageMachine would get no sausage child.
        if (typeof(T) == typeof(SausageMachine))
        {
            new GameObject("Sausage", unit.Transform).AddComponent<SpriteRenderer>();
        }

        var grill = Cooker<T>(unit, id, foodId);
        grill.clockPos = ClockAnchor(unit);
        grill.clockTemplate = clockTemplate;
        grill.plates = plates;
        grill.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        // Part of the unit and hidden until needed, unlike the instant-cook effect, which is a
        // template kept apart from the unit.
        var antiOverCook = new GameObject("AntiOverCookEffect", unit.Transform);
        antiOverCook.SetActive(false);
        grill.antiOverCookEffect = antiOverCook;
        return grill;
    }

    /// <summary>A one-cup drink unit (no tap area of its own: its group takes the taps).</summary>
    public static WaterMachine BuildWaterUnit(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, bool isEvent = false)
    {
        // Without a collider the unit cannot be tapped by itself; a caller that places it outside
        // a group has to provide another way to serve it.
        var unit = Unit(name, parent, position, id, withCollider: false);
        var water = Cooker<WaterMachine>(unit, id, foodId);
        water.clockPos = ClockAnchor(unit);
        water.clockTemplate = clockTemplate;
        water.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        water.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        // No offset is set, so the cup appears at the unit's own position unless the caller moves
        // this anchor.
        water.coffeeSpawnPos = new GameObject("CupPos", unit.Transform).Transform;
        water.foodServeSfx = new AudioClip("drink_serve", 0.3f);
        water.isEvent = isEvent;
        return water;
    }

    /// <summary>
    /// A group of three drink units behind one tap, with a body picture and a tap area per upgrade level.
    /// </summary>
    public static MultiWaterMachine BuildWaterGroup(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, bool isEvent = false)
    {
        var groupObject = Place(name, parent, position);
        var group = groupObject.AddComponent<MultiWaterMachine>();
        group.isEvent = isEvent;
        // Only this array is made here. The loop writes straight into machineBodies and
        // machineColliders, so the group component must come with at least three slots in each.
        group.machines = new Machine[3];
        for (var i = 0; i < 3; i++)
        {
            // Place sets world positions, so the group's position is added to each offset: a group
            // at x = 4 has its units at 3, 4 and 5. The units share one id and one food, and so
            // one level and one set of sound names.
            group.machines[i] = BuildWaterUnit(name + "Unit" + i, groupObject.Transform, position + new Vector3(-1f + i, 0f, 0f),
                id, foodId, clockTemplate, isEvent);
            // Index i stands for upgrade level i + 1, in the object name and in the sprite name
            // alike: for id 6, index 0 gives Body1 with drink_body_6_1.
            var body = new GameObject("Body" + (i + 1), groupObject.Transform);
            body.AddComponent<SpriteRenderer>().Sprite = new Sprite("drink_body_" + id + "_" + (i + 1));
            group.machineBodies[i] = body;
            group.machineColliders[i] = GroupTapArea(groupObject, i);
        }

        return group;
    }

    /// <summary>Three drink cups behind one tap; only the tap area of the group's level is switched on.</summary>
    public static MultiMachineController BuildDrinkGroup(string name, string unitName, Transform parent, Vector3 position, int id,
        int foodId, MachineClockController clockTemplate, string bodySprite, bool isEvent = false)
    {
        var groupObject = Place(name, parent, position);
        var group = groupObject.AddComponent<MultiMachineController>();
        group.isEvent = isEvent;
        group.machines = new Machine[3];
        for (var i = 0; i < 3; i++)
        {
            group.machines[i] = BuildWaterUnit(unitName + i, groupObject.Transform, position + new Vector3(-1f + i, 0f, 0f),
                id, foodId, clockTemplate, isEvent);
            var area = GroupTapArea(groupObject, i);
            // All three areas start switched off. As the units have no colliders, no tap reaches
            // the drinks until one of these areas is switched on.
            area.SetActive(false);
            group.machineColliders[i] = area;
        }

        // One body picture serves all levels here, whereas BuildWaterGroup makes one for each
        // level.
        var body = new GameObject("FountainBody", groupObject.Transform);
        body.AddComponent<SpriteRenderer>().Sprite = new Sprite(bodySprite);
        return group;
    }

    /// <summary>
    /// Per upgrade level, a drink group's tap area (centre offset from the group and width): the cups stand at -1, 0
    /// and +1 and the body at 0, so levels 1 and 2 show -1.5 to 0.5 and level 3 shows -1.5 to 1.5.
    /// </summary>
    private static readonly (float X, float Width)[] GroupTapAreas = [(-0.5f, 2.4f), (-0.5f, 2.4f), (0f, 3.6f)];

    /// <summary>
    /// Takes index 0 to 2 for levels 1 to 3; any other index throws on the table. The area reaches
    /// a little past the body: index 0 spans -0.5 - 1.2 = -1.7 to 0.7, and index 2 spans -1.8 to
    /// 1.8. The position is local, so the area follows its group.
    /// </summary>
    private static GameObject GroupTapArea(GameObject group, int index)
    {
        var area = new GameObject("TapArea" + (index + 1), group.Transform);
        area.Transform.LocalPosition = new Vector3(GroupTapAreas[index].X, 0f, 0f);
        area.AddComponent<BoxCollider2D>().Size = new Vector2(GroupTapAreas[index].Width, 1.2f);
        return area;
    }

    /// <summary>A shaker over <paramref name="plates"/>: a softer jar that hides itself while locked.</summary>
    public static AsparagusIngredientPlate BuildShaker(string name, Transform parent, Vector3 position, int foodId,
        ServePlateController[] plates, bool isEvent = false)
    {
        var shaker = Place(name, parent, position);
        shaker.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        var jar = shaker.AddComponent<AsparagusIngredientPlate>();
        jar.foodId = foodId;
        // The picture sits on the shaker itself and is assigned here because the component does
        // not search for it. The whole object is switched off while locked, so no separate
        // contents child is needed.
        jar.spriteRenderer = shaker.AddComponent<SpriteRenderer>();
        jar.sprites = Sprites("jar_" + foodId, 3);
        jar.plates = plates;
        jar.clickAudio = new AudioClip("jar_click", 0.2f);
        jar.isEvent = isEvent;
        return jar;
    }

    /// <summary>A glass of the orange-juice corner, filled by its appliance and served by a tap.</summary>
    public static OrangePlate BuildOrangePlate(string name, Transform parent, Vector3 position, int pictureId, string sprites) =>
        OwnPlate<OrangePlate>(name, parent, position, pictureId, sprites);

    /// <summary>A wine-style appliance pouring glasses at three places in front of it.</summary>
    public static WineMachine BuildGlassPourer(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, bool isEvent = false)
    {
        var unit = Unit(name, parent, position, id);
        var wine = Cooker<WineMachine>(unit, id, foodId);
        wine.clockPos = ClockAnchor(unit);
        wine.clockTemplate = clockTemplate;
        wine.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        wine.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        wine.foodServeSfx = new AudioClip("drink_serve", 0.3f);
        wine.isEvent = isEvent;
        for (var i = 0; i < 3; i++)
        {
            var place = new GameObject("Glass" + i, unit.Transform);
            // Local places at x = -0.6, 0 and 0.6, so the glasses follow the appliance when it
            // moves. The foodSpawnPos array must already hold three slots, since the loop only
            // fills them.
            place.Transform.LocalPosition = new Vector3(-0.6f + 0.6f * i, -0.8f, -0.1f);
            wine.foodSpawnPos[i] = place.Transform;
        }

        return wine;
    }

    /// <summary>A self-filling or tap appliance over its plates.</summary>
    public static T BuildPlateCooker<T>(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, ServePlateController[] plates) where T : PlateCookMachine, new()
    {
        var unit = Unit(name, parent, position, id);
        // T is known here only as a PlateCookMachine, so only the fields of that class and its
        // bases can be wired. Settings of one particular kind are left to the caller or need a
        // type test such as the one in BuildPan.
        var cooker = Cooker<T>(unit, id, foodId);
        cooker.clockPos = ClockAnchor(unit);
        cooker.clockTemplate = clockTemplate;
        cooker.plates = plates;
        cooker.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        return cooker;
    }

    /// <summary>A holder-fed pan (takoyaki or yakitori) over its plates; the yakitori gets three grill slots.</summary>
    public static T BuildPan<T>(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, ServePlateController[] plates) where T : HolderFedMachine, new()
    {
        var unit = Unit(name, parent, position, id);
        var pan = Cooker<T>(unit, id, foodId);
        pan.clockPos = ClockAnchor(unit);
        pan.clockTemplate = clockTemplate;
        pan.plates = plates;
        pan.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        // The body picture shares the unit's object with the skeleton; its three sprites are named
        // by appliance id, such as pan_5_1 to pan_5_3 for id 5.
        pan.machineSprite = unit.AddComponent<SpriteRenderer>();
        pan.machineSprites = Sprites("pan_" + id, 3);
        // Only this kind of pan has slots. Each is a hidden child with its own skeleton and
        // wrapper, so the three can be shown and animated apart from one another and from the
        // unit.
        if (pan is YakitoriMachineController yakitori)
        {
            for (var i = 0; i < 3; i++)
            {
                var slot = new GameObject("GrillSlot" + i, unit.Transform);
                slot.SetActive(false);
                yakitori.animationControllers[i] = Skeleton(slot, "grill_slot" + id);
            }
        }

        return pan;
    }

    /// <summary>A skewer plate with five spawn points and three empty slots.</summary>
    public static YakitoriServePlateController BuildSkewerPlate(string name, Transform parent, Vector3 position,
        int foodId, int idMachine, int pictureId, bool isEvent = false)
    {
        // Does not go through OwnPlate, because this plate gets no dish picture or ingredient
        // sound and has a wider tap area.
        var plateObject = Place(name, parent, position);
        plateObject.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 0.8f);
        var plate = plateObject.AddComponent<YakitoriServePlateController>();
        plate.id = pictureId;
        plate.foodId = foodId;
        plate.idMachine = idMachine;
        plate.isEvent = isEvent;
        plate.foodServeSfx = new AudioClip("food_serve", 0.3f);
        plate.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        for (var i = 0; i < 5; i++)
        {
            var point = new GameObject("Spawn" + i, plateObject.Transform);
            // Points at x = -0.6, -0.3, 0, 0.3 and 0.6, all inside the tap area, which reaches 0.8
            // to each side. The spawnPosition array must already hold five slots.
            point.Transform.LocalPosition = new Vector3(-0.6f + 0.3f * i, 0f, -0.1f);
            plate.spawnPosition[i] = point.Transform;
        }

        return plate;
    }

    /// <summary>A pizza oven baking <paramref name="pizzas"/>.</summary>
    public static PizzaMachine BuildOven(string name, Transform parent, Vector3 position, int id, int[] pizzas,
        MachineClockController clockTemplate)
    {
        var unit = Unit(name, parent, position, id);
        // The oven is not tied to one food, so foodId is passed as 0 and the dishes it accepts are
        // listed in cookableFoodIds below.
        var oven = Cooker<PizzaMachine>(unit, id, 0);
        oven.clockPos = ClockAnchor(unit);
        oven.foodPos = new GameObject("FoodPos", unit.Transform).Transform;
        oven.clockTemplate = clockTemplate;
        oven.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        oven.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        // The caller's array is stored, not copied, so a later change to it also changes what this
        // oven bakes.
        oven.cookableFoodIds = pizzas;
        return oven;
    }

    /// <summary>A pizza plate feeding <paramref name="oven"/>.</summary>
    public static PizzaPlate BuildPizzaPlate(string name, Transform parent, Vector3 position, int pictureId, PizzaMachine oven)
    {
        var plate = OwnPlate<PizzaPlate>(name, parent, position, pictureId, "pizza_plate");
        // The link runs from plate to oven only, so the oven has to be built first, and several
        // plates can feed the same one.
        plate.pizzaMachine = oven;
        return plate;
    }

    /// <summary>A plate of its own kind, with its tap area, dish picture by level, sounds and auto-serve effect.</summary>
    private static T OwnPlate<T>(string name, Transform parent, Vector3 position, int pictureId, string sprites) where T : ServePlateController, new()
    {
        // Shared by the plates whose class has its own builder. The dish renderer sits on the
        // plate object itself, and the sprite stem is expanded to three pictures, so pizza_plate
        // becomes pizza_plate_1 to pizza_plate_3.
        var plateObject = Place(name, parent, position);
        plateObject.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.8f);
        var plate = plateObject.AddComponent<T>();
        plate.id = pictureId;
        plate.dish = plateObject.AddComponent<SpriteRenderer>();
        plate.dishSprites = Sprites(sprites, 3);
        plate.addIngredientSfx = new AudioClip("add_ingredient", 0.3f);
        plate.foodServeSfx = new AudioClip("food_serve", 0.3f);
        plate.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        return plate;
    }

    /// <summary>
    /// Sets the world position after parenting, so callers pass scene coordinates even for an
    /// object nested in a group.
    /// </summary>
    private static GameObject Place(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// The body common to cooking appliances, to be made before Cooker is called on it. Drink units
    /// pass withCollider false because their group takes the taps.
    /// </summary>
    private static GameObject Unit(string name, Transform parent, Vector3 position, int id, bool withCollider = true)
    {
        var unit = Place(name, parent, position);
        if (withCollider)
        {
            unit.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 1.2f);
        }

        unit.AddComponent<AudioSource>();
        Skeleton(unit, "machine" + id);
        return unit;
    }

    /// <summary>
    /// Skins 1 to 3 stand for the three levels. The data object is new on each call, so no two
    /// owners share one.
    /// </summary>
    private static MachineAnimationController Skeleton(GameObject owner, string dataName)
    {
        var data = new SkeletonData(dataName).WithSkins("1", "2", "3");
        foreach (var (anim, duration) in KitchenKit.FoodAnimations)
        {
            // The result is dropped, so this relies on WithAnimation changing data in place. A new
            // animation name needs an entry in KitchenKit.FoodAnimations to reach the skeletons
            // built here.
            data.WithAnimation(anim, duration);
        }

        var skeleton = owner.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        var wrapper = owner.AddComponent<MachineAnimationController>();
        wrapper.skeletonAnimation = skeleton;
        return wrapper;
    }

    /// <summary>
    /// Sound names come from the appliance id, not the food: id 4 gives process_4, complete_4 and
    /// burn_4, whatever it cooks.
    /// </summary>
    private static T Cooker<T>(GameObject unit, int id, int foodId) where T : Machine, new()
    {
        var machine = unit.AddComponent<T>();
        machine.id = id;
        machine.foodId = foodId;
        machine.audioSource = unit.GetComponent<AudioSource>();
        machine.processSfx = new AudioClip("process_" + id, 1f);
        machine.completeSfx = new AudioClip("complete_" + id, 0.5f);
        machine.burnSfx = new AudioClip("burn_" + id, 0.5f);
        return machine;
    }

    /// <summary>
    /// The anchor is 1 above the unit and local to it, so it keeps that distance wherever the unit
    /// is placed.
    /// </summary>
    private static Transform ClockAnchor(GameObject unit)
    {
        var anchor = new GameObject("ClockPos", unit.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return anchor.Transform;
    }

    /// <summary>
    /// Numbers run from 1 to count, so the picture for level n sits at index n - 1. The cast gives
    /// the array the nullable element type that the picture fields declare.
    /// </summary>
    private static Sprite?[] Sprites(string stem, int count) =>
        Enumerable.Range(1, count).Select(i => (Sprite?)new Sprite(stem + "_" + i)).ToArray();
}
