namespace TambleChef.Game.Play;

/// <summary>
/// The dish record shared by dish objects and order icons. A composite dish's id is the sum of its
/// ingredients' ids, which is what the merge rule looks for.
/// </summary>
public sealed class FoodBaseData
{
    public int foodId;
    public int[] ingredientIds = [];

    public FoodBaseData()
    {
    }

    public FoodBaseData(int foodId, params int[] ingredientIds)
    {
        this.foodId = foodId;
        this.ingredientIds = ingredientIds;
    }
}
