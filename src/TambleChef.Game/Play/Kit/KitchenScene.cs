using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Appliances;

namespace TambleChef.Game.Play.Kit;

/// <summary>
/// What <see cref="KitchenSceneBuilder"/> made of a kitchen file (and a tutorial variant): the level frame, the
/// factories, and each part's objects by the part's name.
/// </summary>
public sealed class KitchenScene
{
    private readonly Dictionary<string, GameObject[]> parts;

    internal KitchenScene(Scene scene, string sceneName, string file, KitchenFile kitchen, LevelFrame frame, ProductFactory products,
        CustomerFactory customers, FoodFactory foods, Dictionary<string, GameObject[]> parts)
    {
        Scene = scene;
        SceneName = sceneName;
        File = file;
        Kitchen = kitchen;
        Frame = frame;
        Products = products;
        Customers = customers;
        Foods = foods;
        this.parts = parts;
    }

    public Scene Scene { get; }

    public string SceneName { get; }

    /// <summary>The file the scene comes from: the variant's file for a tutorial scene.</summary>
    public string File { get; internal set; }

    public KitchenFile Kitchen { get; }

    public TutorialVariantFile? Variant { get; internal set; }

    public LevelFrame Frame { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public FoodFactory Foods { get; }

    /// <summary>The customers a tutorial variant placed by hand, in its file's order.</summary>
    public CustomerController[] PlacedCustomers { get; internal set; } = [];

    /// <summary>The tutorial component of a tutorial variant.</summary>
    public Behaviour? Tutorial { get; internal set; }

    /// <summary>The plates of the kitchen's first plate part: its main station.</summary>
    public ServePlateController[] Plates =>
        Kitchen.appliances.FirstOrDefault(a => a.@class == nameof(ServePlateController)) is { } station ? Units<ServePlateController>(station.name) : [];

    /// <summary>The tutorial component of a tutorial variant, as its class.</summary>
    public T TutorialAs<T>() where T : Behaviour => (T)(Tutorial ?? throw new InvalidOperationException($"{SceneName} has no tutorial"));

    public TrashBinController Bin => All<TrashBinController>().Single();

    /// <summary>The names the scene's parts and built-in objects answer to.</summary>
    public IEnumerable<string> Names => parts.Keys;

    /// <summary>True when <paramref name="reference"/> ("name" or "name[i]") names an object of the scene.</summary>
    public bool Has(string reference) => TryResolve(reference, out _, out _);

    /// <summary>The objects of part <paramref name="name"/>: its units, its plates, or its one object.</summary>
    public IReadOnlyList<GameObject> Objects(string name) =>
        parts.TryGetValue(name, out var objects) ? objects : throw new KeyNotFoundException($"{SceneName}: no part \"{name}\"");

    /// <summary>The <typeparamref name="T"/> of each object of part <paramref name="name"/>.</summary>
    /// <remarks>One array per part and kind: every part given these units shares it, as a hand-built scene would.</remarks>
    public T[] Units<T>(string name) where T : class
    {
        if (!units.TryGetValue((name, typeof(T)), out var array))
            units[(name, typeof(T))] = array = Objects(name).Select(o => Of<T>(o, name)).ToArray();
        return (T[])array;
    }

    private readonly Dictionary<(string, Type), Array> units = [];

    /// <summary>The <typeparamref name="T"/> of the object named by <paramref name="reference"/> ("name" for a single part or unit 0, "name[i]").</summary>
    public T Get<T>(string reference) where T : class
    {
        if (!TryResolve(reference, out var go, out var problem))
            throw new KeyNotFoundException($"{SceneName}: {problem}");
        return Of<T>(go!, reference);
    }

    /// <summary>Every <typeparamref name="T"/> among the scene's parts, in build order.</summary>
    public IEnumerable<T> All<T>() where T : class =>
        parts.Values.SelectMany(p => p).Distinct().Select(o => o.GetComponent<T>()).OfType<T>();

    /// <summary>The jar of the topping.</summary>
    public ToppingIngredient Jar(int foodId) => All<ToppingIngredient>().First(j => j.foodId == foodId);

    internal bool TryResolve(string reference, out GameObject? target, out string problem)
    {
        target = null;
        var name = reference;
        var index = -1;
        var open = reference.IndexOf('[');
        if (open > 0 && reference.EndsWith(']'))
        {
            name = reference[..open];
            if (!int.TryParse(reference.AsSpan(open + 1, reference.Length - open - 2), out index) || index < 0)
            {
                problem = $"\"{reference}\" has no valid index";
                return false;
            }
        }

        if (!parts.TryGetValue(name, out var objects) || objects.Length == 0)
        {
            problem = $"no object \"{name}\"";
            return false;
        }

        if (index >= objects.Length)
        {
            problem = $"\"{name}\" has {objects.Length} object(s), no [{index}]";
            return false;
        }

        target = objects[Math.Max(index, 0)];
        problem = "";
        return true;
    }

    internal void Add(string name, GameObject[] objects) => parts[name] = objects;

    private T Of<T>(GameObject go, string reference) where T : class
    {
        if (go is T self)
            return self;
        return go.GetComponent<T>() ?? throw new InvalidCastException($"{SceneName}: \"{reference}\" is {go.Name}, which has no {typeof(T).Name}");
    }
}
