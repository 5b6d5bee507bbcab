using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Play;

/// <summary>An ordinary dish: served by a tap, merged with toppings, thrown away by a quick second tap.</summary>
public class ComonFood : Food
{
    /// <summary>Set on the template: the dish can never be thrown away by tapping.</summary>
    public bool isToss;

    public override Food? MergeFood(int id)
    {
        var factory = FoodFactory.Instance;
        if (factory is null)
        {
            return null;
        }

        var merged = factory.GetMergeFoodId(FoodMergeRule.WithIngredient(IngredientIds, id));
        if (merged == -1)
        {
            return null;
        }

        var parent = Transform.Parent;
        var newDish = parent is null ? null : factory.SpawnFoodById(merged, parent);
        if (newDish is null)
        {
            return null;
        }

        DisposeFood();
        return newDish;
    }

    public override bool OnClick()
    {
        var now = Time.GameTime;
        bool left;
        if (LevelLinks.CustomerWants(FoodId))
        {
            LevelLinks.ServeToCustomer(this);
            DisposeFood();
            left = true;
        }
        else if (now - clickTimeStamp < 0.5f && !isToss)
        {
            FindObjectOfType<TrashBinController>()?.TossTrash(FoodId);
            DisposeFood();
            left = true;
        }
        else
        {
            PlayAppear();
            left = false;
        }

        clickTimeStamp = now;
        return left;
    }
}
