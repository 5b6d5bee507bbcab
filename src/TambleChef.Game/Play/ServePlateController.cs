using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Engine;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>A serving plate: holds at most one dish, which a tap serves or, unwanted, throws away.</summary>
public class ServePlateController : TapTarget
{
    public const int AutoServeId = 130000;

    /// <summary>The appliance whose upgrade level picks the plate picture.</summary>
    public int id = 100;

    public Food? activeFood;

    public SpriteRenderer? dish;
    public Sprite?[] dishSprites = new Sprite?[3];
    public AudioClip? addIngredientSfx;
    public AudioClip? foodServeSfx;
    public GameObject? autoServeEffect;
    protected BoxCollider2D? boxCollider2D;
    protected Vector3 originScale;
    private Vector3 originPosition;

    public Vector3 RestPosition => originPosition;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        originPosition = Transform.LocalPosition;
        boxCollider2D = GetComponent<BoxCollider2D>();
        if (boxCollider2D is not null)
        {
            // An empty plate takes no taps.
            boxCollider2D.Enabled = false;
        }

        var level = DataController.Instance?.GetMachineLevel(id) ?? 1;
        if (dish is not null && level >= 1 && level <= dishSprites.Length)
        {
            dish.Sprite = dishSprites[level - 1];
        }
    }

    protected override void Update()
    {
        if (activeFood is null || !LevelLinks.CheckItemActive(AutoServeId))
        {
            return;
        }

        if (!LevelLinks.CustomerWants(activeFood.FoodId))
        {
            return;
        }

        LevelLinks.ServeToCustomer(activeFood);
        if (autoServeEffect is not null)
        {
            var effect = Instantiate(autoServeEffect, Transform.Position, autoServeEffect.Transform.LocalRotation);
            Destroy(effect, 2f);
        }

        activeFood.DisposeFood();
        LevelLinks.PlaySfx(foodServeSfx);
        activeFood = null;
    }

    protected override void OnTapDown() => ServeFood();

    /// <summary>Puts a new dish of <paramref name="id"/> on the plate; false when it already holds one.</summary>
    public virtual bool StoreCookedFood(int id)
    {
        if (activeFood is not null)
        {
            return false;
        }

        var food = FoodFactory.Instance?.SpawnFoodById(id, Transform);
        if (food is null)
        {
            // No dish carries that id: nothing stands on the plate, so it stays empty and untappable.
            return false;
        }

        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = true;
        }

        activeFood = food;
        food.GetComponent<FoodAnimatorController>()?.Play(FoodAnimatorController.FoodAppear);
        LevelLinks.PlaySfx(addIngredientSfx);
        return true;
    }

    /// <summary>Merges ingredient <paramref name="id"/> into the dish; false when empty or nothing results.</summary>
    public bool AddIngredient(int id)
    {
        if (activeFood is null)
        {
            return false;
        }

        var merged = activeFood.MergeFood(id);
        if (merged is null)
        {
            return false;
        }

        activeFood = merged;
        merged.GetComponent<FoodAnimatorController>()?.Play(FoodAnimatorController.FoodAppear);
        LevelLinks.PlaySfx(addIngredientSfx);
        return true;
    }

    /// <summary>Taps the dish as the player does.</summary>
    public virtual void ServeFood()
    {
        if (activeFood is null || !activeFood.OnClick())
        {
            return;
        }

        LevelLinks.PlaySfx(foodServeSfx);
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = false;
        }

        activeFood = null;
    }

    /// <summary>The hop that says "nothing could go here".</summary>
    public void Pulse()
    {
        var rest = originPosition;
        var up = new Vector3(rest.X, rest.Y + 0.32f, -2f);
        var key = "pulsePlate" + Rng.Range(0, 100);
        var target = Transform;
        Tweens.Vector(key, rest, up, 0.1f, Ease.OutQuint, p => target.LocalPosition = p,
            () => Tweens.Vector(key, up, rest, 0.1f, Ease.InQuint, p => target.LocalPosition = p));
        LevelLinks.Vibrate(true);
    }

    /// <summary>A bounce by scale, for the scene to bind.</summary>
    public void ScalePlate()
    {
        var rest = originScale;
        var big = new Vector3(rest.X * 1.05f, rest.Y * 1.05f, rest.Z);
        var key = "Machine" + Rng.Range(0, 100);
        var target = Transform;
        Tweens.Vector(key, rest, big, 0.1f, Ease.OutQuint, s => target.LocalScale = s,
            () => Tweens.Vector(key, big, rest, 0.1f, Ease.InQuint, s => target.LocalScale = s));
    }
}
