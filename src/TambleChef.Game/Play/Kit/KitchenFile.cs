using System.Numerics;

namespace TambleChef.Game.Play.Kit;

/// <summary>
/// A restaurant scene as data: the level frame's seats, spawn points and customer types, the dishes its orders and
/// plates can hold, and every appliance, plate, feeder and helper of the kitchen in the order they are built.
/// Read from the built-in "Kitchens/&lt;sceneName&gt;" file; built by <see cref="KitchenSceneBuilder"/>.
/// </summary>
public sealed class KitchenFile
{
    /// <summary>The scene the file registers.</summary>
    public string sceneName = "";

    /// <summary>The restaurant record the scene's ids belong to (1, 2, ... or an event restaurant from 51).</summary>
    public int chapter;

    /// <summary>Every part of the scene reads the event data.</summary>
    public bool isEvent;

    /// <summary>The seats' places, left to right.</summary>
    public float[][] seats = [];

    /// <summary>Where customers come in and leave: the left point, then the right one.</summary>
    public float[][] spawnPos = [];

    /// <summary>The <c>customerId</c> of each customer type.</summary>
    public int[] customerTemplates = [];

    /// <summary>Every dish that can stand on a plate, in the food pool's order; <c>order</c> ones get an order icon.</summary>
    public KitchenDish[] dishes = [];

    /// <summary>The kitchen's parts, built in this order.</summary>
    public KitchenPart[] appliances = [];
}

/// <summary>A dish template: its <c>foodBase</c>, the kind of food it is, and whether orders may ask for it.</summary>
public sealed class KitchenDish
{
    public int foodId;

    /// <summary>Base first, then the toppings.</summary>
    public int[] ingredientIds = [];

    /// <summary>"ComonFood", or "Coffee" for a drink its appliance hands over itself.</summary>
    public string food = "ComonFood";

    /// <summary>False for a dish that only stands on a plate on its way to an ordered one.</summary>
    public bool order = true;

    public FoodBaseData FoodBase => new(foodId, ingredientIds);
}

/// <summary>
/// One part of a kitchen: an appliance of some units, a plate or plate station, a feeder, a helper or the bin. Which
/// fields count depends on <c>class</c>; the others are left out of the file.
/// </summary>
public sealed class KitchenPart
{
    /// <summary>The component's class, as the appliance code names it.</summary>
    public string @class = "";

    /// <summary>
    /// The part's name: other parts and tutorial hints refer to it. A single part's object takes it; units take it with
    /// their number ("Toaster0"), unless <c>unitName</c> is set, then an object of this name holds units of that name.
    /// </summary>
    public string name = "";

    public string unitName = "";

    /// <summary>The record id: the appliance, the ingredient of a holder, or the appliance a plate's picture follows.</summary>
    public int id;

    public int foodId;

    /// <summary>Where a single part stands.</summary>
    public float[]? at;

    /// <summary>Where each unit (or plate) stands.</summary>
    public float[][] units = [];

    /// <summary>A plate station's places by level (<c>AlignPlatePosition</c>): level 1 place 0, level 2 places 1 and 2.</summary>
    public float[][] positionList = [];

    /// <summary>A group of plates shown by the level of appliance <c>id</c> (<c>PlateLevelController</c>).</summary>
    public bool plateLevel;

    /// <summary>The plates an appliance, jar or dispenser puts its food on: a plate part's name.</summary>
    public string plates = "";

    /// <summary>Appliance parts a holder feeds, in order; the units a unit helper shows or covers.</summary>
    public string[] machines = [];

    /// <summary>Jars a jar points the player to first.</summary>
    public string[] priorityIngredient = [];

    /// <summary>The stem of the pictures by upgrade level ("_1" to "_3"): the appliance's own picture.</summary>
    public string machineSprites = "";

    /// <summary>The stem of the body pictures by upgrade level, on a renderer of the body.</summary>
    public string machineBodiesSprites = "";

    /// <summary>A body skeleton of its own, apart from the food's (waffle iron, stew pot).</summary>
    public KitchenSkeleton? machineBodyAnimation;

    /// <summary>An animated body of its own (shaved-ice machine, curry pot).</summary>
    public KitchenSkeleton? machineBody;

    /// <summary>The stem of a helper's, a plate's or a picture's sprites, or a unit helper's body pictures.</summary>
    public string sprites = "";

    /// <summary>The appliance a skewer plate takes from.</summary>
    public int idMachine;

    public int[] cookableFoodIds = [];

    /// <summary>The oven part a pizza plate feeds.</summary>
    public string pizzaMachine = "";

    public string steakMachines = "";
    public string sausageMachines = "";

    public float[]? defaultKouchaPos;

    /// <summary>A marker component added to each unit ("OrangeJuiceMachine").</summary>
    public string marker = "";

    /// <summary>A dish on the plate when the scene opens.</summary>
    public int initialFoodId;

    internal Vector3 At => KitchenFiles.Point(at);
}

/// <summary>A skeleton with skins "1" to "3" and its animations.</summary>
public sealed class KitchenSkeleton
{
    public string name = "";
    public KitchenAnimation[] animations = [];
}

public sealed class KitchenAnimation
{
    public string name = "";
    public float duration = 1f;
}
