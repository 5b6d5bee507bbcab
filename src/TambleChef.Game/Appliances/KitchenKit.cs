using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// Builds the cooking side of a level scene: dish templates and their pool, plates and plate stations, clocks,
/// appliances, ingredient holders and the trash bin. Wiring and layout only.
/// </summary>
public static class KitchenKit
{
    /// <summary>Food animations every appliance skeleton has, with their cycle lengths in seconds.</summary>
    public static readonly (string Name, float Duration)[] FoodAnimations =
    {
        ("idle", 1f), ("lv1", 1f), ("lv2", 1f), ("lv3", 1f), ("lv4", 1f),
    };

    /// <summary>The world-space interface the clocks go under.</summary>
    public static GameObject BuildCanvasWorld(Transform? parent)
    {
        var canvas = new GameObject("CanvasWorld", parent);
        canvas.AddComponent<Canvas>().Mode = CanvasMode.World;
        return canvas;
    }

    /// <summary>A dish template: an ordinary dish, or a drink handed over by its appliance.</summary>
    public static Food BuildDishTemplate(FoodBaseData dish, bool drink = false, bool isToss = false)
    {
        var template = GameObject.CreateTemplate("Food" + dish.foodId);
        Food food;
        if (drink)
        {
            food = template.AddComponent<Coffee>();
        }
        else
        {
            var common = template.AddComponent<ComonFood>();
            common.isToss = isToss;
            food = common;
        }

        food.foodBase = dish;
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite("food_" + dish.foodId);
        template.AddComponent<FrameAnimator>().WithStates(FoodAnimatorController.FoodAppear, FoodAnimatorController.Idle);
        template.AddComponent<FoodAnimatorController>();
        return food;
    }

    public static FoodFactory BuildFoodFactory(Transform parent, IEnumerable<FoodBaseData> dishes)
    {
        var factory = new GameObject("FoodFactory", parent).AddComponent<FoodFactory>();
        factory.foodTemplates = dishes.Select(d => BuildDishTemplate(d)).ToArray();
        return factory;
    }

    /// <summary>A serving plate whose picture follows appliance <paramref name="pictureId"/>.</summary>
    public static ServePlateController BuildPlate(string name, Transform parent, Vector3 position, int pictureId)
    {
        var plateObject = new GameObject(name, parent);
        plateObject.Transform.Position = position;
        var collider = plateObject.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1.2f, 0.8f);
        var plate = plateObject.AddComponent<ServePlateController>();
        plate.id = pictureId;
        plate.dish = plateObject.AddComponent<SpriteRenderer>();
        plate.dishSprites = Sprites("plate_1", "plate_2", "plate_3");
        plate.addIngredientSfx = new AudioClip("add_ingredient", 0.3f);
        plate.foodServeSfx = new AudioClip("food_serve", 0.3f);
        plate.autoServeEffect = GameObject.CreateTemplate("AutoServeEffect");
        return plate;
    }

    /// <summary>
    /// A plate station of appliance <paramref name="machineId"/>: as many plates as its level gives, moved to the
    /// places that fit that count. The layout helper comes first so the plates record their moved rest position.
    /// </summary>
    public static ServePlateController[] BuildPlateStation(Transform parent, int machineId, IReadOnlyList<Vector3> positions)
    {
        var station = new GameObject("Plates" + machineId, parent);
        var align = station.AddComponent<AlignPlatePosition>();
        var plates = new ServePlateController[positions.Count];
        for (var i = 0; i < plates.Length; i++)
        {
            plates[i] = BuildPlate("Plate" + i, station.Transform, positions[i], machineId);
        }

        align.id = machineId;
        align.positionList = positions.ToArray();
        align.servePlates = plates;
        var levels = station.AddComponent<PlateLevelController>();
        levels.machineId = machineId;
        levels.plates = plates;
        return plates;
    }

    /// <summary>A clock template: cooking, burn and alert dials, each with a fill image, hidden at first.</summary>
    public static MachineClockController BuildClockTemplate()
    {
        var template = GameObject.CreateTemplate("Clock");
        var clock = template.AddComponent<MachineClockController>();
        string[] names = ["CookDial", "BurnDial", "AlertDial"];
        for (var i = 0; i < 3; i++)
        {
            var dial = new GameObject(names[i], template.Transform);
            var fill = new GameObject("Fill", dial.Transform).AddComponent<Image>();
            fill.Sprite = new Sprite("clock_" + names[i]);
            clock.clocks[i] = dial;
            clock.clockFillLayers[i] = fill;
            dial.SetActive(false);
        }

        return clock;
    }

    /// <summary>One unit of a burnable appliance, with its food skeleton, sounds, tap area, clock anchor and effects.</summary>
    public static T BuildBurnable<T>(string name, Transform parent, Vector3 position, int id, int foodId,
        MachineClockController clockTemplate, ServePlateController[] plates, bool capsule = false) where T : BurnableMachine, new()
    {
        var unit = new GameObject(name, parent);
        unit.Transform.Position = position;
        // The lobster pot is round: its tap area is a capsule.
        if (capsule)
        {
            unit.AddComponent<CapsuleCollider2D>().Size = new Vector2(1.4f, 1.2f);
        }
        else
        {
            unit.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 1.2f);
        }
        unit.AddComponent<AudioSource>();

        var data = new SkeletonData("machine" + id).WithSkins("1", "2", "3");
        foreach (var (anim, duration) in FoodAnimations)
        {
            data.WithAnimation(anim, duration);
        }

        var skeleton = unit.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        unit.AddComponent<MachineAnimationController>().skeletonAnimation = skeleton;

        var machine = unit.AddComponent<T>();
        machine.id = id;
        machine.foodId = foodId;
        machine.audioSource = unit.GetComponent<AudioSource>();
        machine.processSfx = new AudioClip("process_" + id, 1f);
        machine.completeSfx = new AudioClip("complete_" + id, 0.5f);
        machine.burnSfx = new AudioClip("burn_" + id, 0.5f);
        var clockPos = new GameObject("ClockPos", unit.Transform);
        clockPos.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        machine.clockPos = clockPos.Transform;
        machine.clockTemplate = clockTemplate;
        machine.plates = plates;
        machine.instantCookEffect = GameObject.CreateTemplate("InstantCookEffect");
        var antiOverCook = new GameObject("AntiOverCookEffect", unit.Transform);
        antiOverCook.SetActive(false);
        machine.antiOverCookEffect = antiOverCook;
        if (machine is BreadMachine bread)
        {
            bread.machineSprite = unit.AddComponent<SpriteRenderer>();
            bread.machineSprites = Sprites("toaster_1", "toaster_2", "toaster_3");
        }

        return machine;
    }

    /// <summary>
    /// A second skeleton under <paramref name="owner"/> that animates the appliance's body, apart from the food's,
    /// with skins "1" to "3" for the appliance's level.
    /// </summary>
    public static MachineAnimationController BuildBodyAnimation(GameObject owner, string dataName, params string[] animations) =>
        BuildBodyAnimation(owner, dataName, animations.Select(a => (a, 1f)).ToArray());

    /// <summary>A body skeleton with the cycle length of each animation.</summary>
    public static MachineAnimationController BuildBodyAnimation(GameObject owner, string dataName, (string Name, float Duration)[] animations)
    {
        var body = new GameObject("Body", owner.Transform);
        var data = new SkeletonData(dataName).WithSkins("1", "2", "3");
        foreach (var (anim, duration) in animations)
        {
            data.WithAnimation(anim, duration);
        }

        var skeleton = body.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        var wrapper = body.AddComponent<MachineAnimationController>();
        wrapper.skeletonAnimation = skeleton;
        return wrapper;
    }

    /// <summary>An ingredient holder feeding <paramref name="machines"/> in that order; child 0 holds its contents.</summary>
    public static IngredientHolder BuildHolder(string name, Transform parent, Vector3 position, int ingredientId, Machine[] machines)
    {
        var holderObject = new GameObject(name, parent);
        holderObject.Transform.Position = position;
        holderObject.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1f);
        var contents = new GameObject("Contents", holderObject.Transform);
        contents.AddComponent<SpriteRenderer>();
        var holder = holderObject.AddComponent<IngredientHolder>();
        holder.id = ingredientId;
        holder.sprites = Sprites("holder_" + ingredientId + "_1", "holder_" + ingredientId + "_2", "holder_" + ingredientId + "_3");
        holder.machines = machines;
        holder.clickAudio = new AudioClip("holder_click", 0.2f);
        return holder;
    }

    /// <summary>Lock covers over the units an appliance's level does not give yet.</summary>
    public static CroissantMachineSpriteController BuildUnitLocks(Transform parent, Machine[] units)
    {
        var helper = new GameObject("UnitLocks" + units[0].id, parent).AddComponent<CroissantMachineSpriteController>();
        helper.croissantMachines = units;
        helper.crepeLockSprites = units.Select(u =>
        {
            var cover = new GameObject("Lock", parent);
            cover.Transform.Position = u.Transform.Position;
            cover.AddComponent<SpriteRenderer>().Sprite = new Sprite("lock_cover");
            return (GameObject?)cover;
        }).ToArray();
        return helper;
    }

    /// <summary>One body picture per unit count, and the units shown by the appliance's level.</summary>
    public static CrepeMachineSpriteController BuildUnitBodies(Transform parent, Machine[] units, string bodyName)
    {
        var helper = new GameObject("UnitBodies" + units[0].id, parent).AddComponent<CrepeMachineSpriteController>();
        helper.crepeMachines = units;
        helper.crepeSprites = units.Select((u, i) =>
        {
            var body = new GameObject(bodyName + (i + 1), parent);
            body.Transform.Position = u.Transform.Position;
            var renderer = body.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(bodyName + "_" + (i + 1));
            return (SpriteRenderer?)renderer;
        }).ToArray();
        return helper;
    }

    /// <summary>A cover over a unit the appliance's level does not give yet.</summary>
    public static GameObject BuildLockCover(Transform parent, Vector3 at)
    {
        var cover = new GameObject("Lock", parent);
        cover.Transform.Position = at;
        cover.AddComponent<SpriteRenderer>().Sprite = new Sprite("lock_cover");
        return cover;
    }

    /// <summary>The counter over the steak and sausage grills: covers on the units their levels do not give.</summary>
    public static GrillMachineController BuildGrillLocks(string name, Transform parent, Machine[] steakMachines, Machine[] sausageMachines)
    {
        var counter = new GameObject(name, parent).AddComponent<GrillMachineController>();
        counter.steakMachines = steakMachines;
        counter.sausageMachines = sausageMachines;
        counter.steakLocks = steakMachines.Select(g => (GameObject?)BuildLockCover(parent, g.Transform.Position)).ToArray();
        counter.sausageLocks = sausageMachines.Select(g => (GameObject?)BuildLockCover(parent, g.Transform.Position)).ToArray();
        return counter;
    }

    /// <summary>The picture of an ingredient, following the ingredient's level.</summary>
    public static IngredientSpriteController BuildIngredientPicture(string name, Transform parent, int ingredientId, string sprites)
    {
        var pictures = new GameObject(name, parent);
        var picture = pictures.AddComponent<IngredientSpriteController>();
        picture.ingredientId = ingredientId;
        picture.sprites = Sprites(sprites + "_1", sprites + "_2", sprites + "_3");
        pictures.AddComponent<SpriteRenderer>();
        return picture;
    }

    /// <summary>A picture that follows appliance <paramref name="id"/>'s level.</summary>
    public static PlateSpriteController BuildLevelPicture(string name, Transform parent, Vector3 position, int id, string sprites)
    {
        var tray = new GameObject(name, parent);
        tray.Transform.Position = position;
        var picture = tray.AddComponent<PlateSpriteController>();
        picture.id = id;
        picture.PlateSprite = tray.AddComponent<SpriteRenderer>();
        picture.sprites = Sprites(sprites + "_1", sprites + "_2", sprites + "_3");
        return picture;
    }

    public static TrashBinController BuildTrashBin(Transform parent, Vector3 position)
    {
        var binObject = new GameObject("TrashBin", parent);
        binObject.Transform.Position = position;
        var skeleton = binObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = new SkeletonData("trash_bin").WithAnimation("on", 0.5f);
        var bin = binObject.AddComponent<TrashBinController>();
        bin.binOpenSound = new AudioClip("bin_open", 0.3f);
        bin.skeletonAnimation = skeleton;
        return bin;
    }

    private static Sprite?[] Sprites(params string[] names) => names.Select(n => (Sprite?)new Sprite(n)).ToArray();
}
