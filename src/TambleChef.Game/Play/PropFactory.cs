using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The level's coin, heart and dish props, one pool per kind, reused last in first out, so a busy level makes
/// no more props of a kind than fly at once.
/// </summary>
public class PropFactory : Behaviour
{
    public static PropFactory? Instance => SceneInstance<PropFactory>.Get();

    public CoinPropController? coinTemplate;
    public HeartPropController? heartTemplate;
    public DishPropController? dishTemplate;

    public List<CoinPropController> coinsPool = new();
    public List<HeartPropController> heartsPool = new();
    public List<DishPropController> dishesPool = new();

    /// <summary>Props started, in order: kind ("coin", "heart", "dish"), value and whether a target was given.</summary>
    public readonly List<(string Kind, int Value, bool HasTarget)> launched = new();

    protected override void Awake()
    {
        if (!SceneInstance<PropFactory>.TryRegister(this))
        {
            Destroy(GameObject);
        }
    }

    public CoinPropController? SpawnCoin(int value, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("coin", value, target is not null));
        coinTemplate ??= MakeTemplate<CoinPropController>("CoinProp");
        return Spawn(coinsPool, value, position, target, onLanded, () => coinTemplate.Spawn(value, position, target, onLanded));
    }

    public HeartPropController? SpawnHeart(int value, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("heart", value, target is not null));
        heartTemplate ??= MakeTemplate<HeartPropController>("HeartProp");
        return Spawn(heartsPool, value, position, target, onLanded, () => heartTemplate.Spawn(value, position, target, onLanded));
    }

    public DishPropController? SpawnDish(int foodId, Vector3 position, Transform? target, Action? onLanded)
    {
        launched.Add(("dish", foodId, target is not null));
        dishTemplate ??= MakeTemplate<DishPropController>("DishProp");
        return Spawn(dishesPool, foodId, position, target, onLanded, () => dishTemplate.Spawn(foodId, position, target, onLanded));
    }

    public void DisposeCoin(CoinPropController prop) => coinsPool.Add(prop);

    public void DisposeHeart(HeartPropController prop) => heartsPool.Add(prop);

    public void DisposeDish(DishPropController prop) => dishesPool.Add(prop);

    private static T Spawn<T>(List<T> pool, int value, Vector3 position, Transform? target, Action? onLanded, Func<T> copy)
        where T : FlyingProp
    {
        if (pool.Count == 0)
        {
            return copy();
        }

        var prop = pool[^1];
        prop.Init(value, position, target, onLanded);
        pool.RemoveAt(pool.Count - 1);
        return prop;
    }

    // A scene without its own prop art still flies plain props.
    private static T MakeTemplate<T>(string name) where T : FlyingProp, new() =>
        GameObject.CreateTemplate(name).AddComponent<T>();
}
