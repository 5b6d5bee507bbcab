namespace TambleChef.Game.Play.Kit;

/// <summary>
/// A tutorial scene as data: its restaurant's kitchen file, run in tutorial mode, plus what the tutorial adds on top
/// (customers placed by hand, parts, moved or pre-filled plates) and the tutorial component with its hints.
/// </summary>
public sealed class TutorialVariantFile
{
    public string sceneName = "";

    /// <summary>The scene name of the kitchen file the variant builds on.</summary>
    public string kitchen = "";

    /// <summary>The level whose first play from the map opens this scene; none for a scene opened another way.</summary>
    public TutorialLaunch? launch;

    public TutorialCustomer[] customers = [];

    /// <summary>Parts added under the level, after the kitchen (for example plates set out with a dish).</summary>
    public KitchenPart[] add = [];

    public KitchenMove[] moves = [];

    /// <summary>Dishes set out on plates of the kitchen when the scene opens.</summary>
    public KitchenFill[] fills = [];

    public TutorialSetUp tutorial = new();
}

/// <summary>
/// Where a tutorial scene is launched: the first Play of level <see cref="level"/> of restaurant <see cref="chapter"/>
/// opens it in place of the restaurant's scene and records <see cref="tutorialId"/> as done, so it opens once.
/// </summary>
public sealed class TutorialLaunch
{
    public int chapter;
    public int level;
    public int tutorialId;
}

/// <summary>A customer placed by hand near its seat, who walks there and orders when its object is active.</summary>
public sealed class TutorialCustomer
{
    public int customerId;

    /// <summary>The seat's index in the kitchen's seats.</summary>
    public int seatTarget;

    public float[]? at;
    public int[] foodOrders = [];

    /// <summary>False for a customer the tutorial lets in later.</summary>
    public bool active = true;
}

public sealed class KitchenMove
{
    public string target = "";
    public float[]? at;
}

public sealed class KitchenFill
{
    public string target = "";
    public int foodId;
}

/// <summary>The tutorial component: its kind, its hints and the objects and values it drives.</summary>
public sealed class TutorialSetUp
{
    /// <summary>The tutorial's class (<c>FirstPlayTutorial</c>, <c>ComboTutorialController</c>...).</summary>
    public string @class = "";

    /// <summary>The tutorial object's name; its hints go under it.</summary>
    public string name = "";

    /// <summary>The hints, in the order they are built. Hints naming one array field fill it in this order.</summary>
    public TutorialHint[] hints = [];

    /// <summary>The tutorial's fields that point at objects of the scene: field name to target.</summary>
    public Dictionary<string, string> targets = [];

    /// <summary>The tutorial's number fields.</summary>
    public Dictionary<string, int> values = [];
}

/// <summary>A hint panel: the field it fills, its object's name, the object it points at, its text key and its button's handler.</summary>
public sealed class TutorialHint
{
    public string field = "";
    public string name = "";
    public string target = "";
    public string text = "";
    public string onClick = "";
}
