using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;

namespace TambleChef.Game.Play;

/// <summary>An order icon of one dish on a seat's board. Its size is the number of the dish's ingredients.</summary>
public class Product : Behaviour
{
    public FoodBaseData foodBase = new();
    public Vector3 originScale = Vector3.One;

    public int FoodId => foodBase.foodId;

    public int Type => foodBase.ingredientIds.Length;

    /// <summary>True when every ingredient of the dish is unlocked at the current level.</summary>
    public bool IsProductUnlock(bool isEvent)
    {
        var levelId = LevelServices.CurrentLevel?.id ?? 1;
        foreach (var ingredient in foodBase.ingredientIds)
        {
            if (!LevelServices.IsIngredientUnlocked(ingredient, levelId, isEvent))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A copy of this template at a world position under <paramref name="parent"/>.</summary>
    public Product Spawn(Vector3 position, Transform? parent)
    {
        var copy = Instantiate(this, position, Quaternion.Identity, parent);
        copy.originScale = Transform.LocalScale;
        return copy;
    }

    /// <summary>Puts a pooled icon back on a board.</summary>
    public void Init(Vector3 position, Transform? parent)
    {
        Transform.SetParent(parent);
        Transform.Position = position;
        Transform.LocalScale = originScale;
        GameObject.SetActive(true);
    }

    /// <summary>Hides the icon and returns it to the pool.</summary>
    public void Dispose()
    {
        Transform.LocalScale = originScale;
        Transform.SetParent(null);
        GameObject.SetActive(false);
        ProductFactory.Instance?.DisposeProduct(this);
    }

    /// <summary>Moves the icon under a new slot and glides it there at 5 units per second.</summary>
    public void SetParent(Transform parent)
    {
        Transform.SetParent(parent);
        var from = Transform.Position;
        var to = parent.Position;
        var duration = Vector3.Distance(from, to) / 5f;
        var key = "Product" + parent.Name + Time.GameTime.ToString(CultureInfo.InvariantCulture);
        World.Current.Tweens.Vector(key, from, to, duration, Ease.InSine, v =>
        {
            if (IsAlive)
            {
                Transform.Position = v;
            }
        });
    }
}
