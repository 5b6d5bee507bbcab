using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Play;

/// <summary>A dish: on a plate, briefly in an appliance's hands, or hidden in the level's dish pool.</summary>
public abstract class Food : Behaviour
{
    public FoodBaseData foodBase = new();

    /// <summary>Game time of the dish's last tap; none yet on a new dish, cleared when the pool reuses it.</summary>
    protected float clickTimeStamp = float.NegativeInfinity;

    public int FoodId => foodBase.foodId;

    public int[] IngredientIds => foodBase.ingredientIds;

    /// <summary>The dish that adding ingredient <paramref name="id"/> makes, or none (this dish unchanged).</summary>
    public abstract Food? MergeFood(int id);

    /// <summary>The tap on the dish: true when it left the plate (served or thrown away).</summary>
    public abstract bool OnClick();

    /// <summary>Called on a template: a copy under <paramref name="parent"/> at its origin, unit scale.</summary>
    public Food Spawn(Transform parent)
    {
        var copy = Instantiate(this, parent);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>Hides the dish and returns it to the level's pool.</summary>
    public void DisposeFood()
    {
        GameObject.SetActive(false);
        FoodFactory.Instance?.DisposeFood(this);
    }

    /// <summary>Coins this dish pays: the sum of its ingredients' current values.</summary>
    public int GetFoodValue(bool isEvent) =>
        isEvent ? EventDataController.Instance?.GetFoodValue(this) ?? 0 : DataController.Instance?.GetFoodValue(IngredientIds) ?? 0;

    // A reused dish starts with a fresh tap window, so its first tap on the new plate is a first tap.
    internal void ResetTap() => clickTimeStamp = float.NegativeInfinity;

    protected void PlayAppear() => GetComponent<FoodAnimatorController>()?.Play(FoodAnimatorController.FoodAppear);
}
