namespace TambleChef.Game.Play;

/// <summary>Which dish, if any, a set of ingredients makes, given a scene's dish records in template order.</summary>
public static class FoodMergeRule
{
    /// <summary>
    /// The merged dish id, or -1. Only the first record whose id is the sum is tried, and it must hold every
    /// one of the ids (membership only: counts are not compared).
    /// </summary>
    public static int GetMergeFoodId(IReadOnlyList<FoodBaseData?> records, ReadOnlySpan<int> ids)
    {
        var sum = 0;
        foreach (var id in ids)
        {
            sum += id;
        }

        FoodBaseData? match = null;
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is { } record && record.foodId == sum)
            {
                match = record;
                break;
            }
        }

        if (match is null)
        {
            return -1;
        }

        foreach (var id in ids)
        {
            if (Array.IndexOf(match.ingredientIds ?? [], id) < 0)
            {
                return -1;
            }
        }

        return sum;
    }

    /// <summary>The ingredient ids of a dish with one more ingredient appended.</summary>
    public static int[] WithIngredient(int[]? ingredientIds, int id)
    {
        var source = ingredientIds ?? [];
        var ids = new int[source.Length + 1];
        source.CopyTo(ids, 0);
        ids[^1] = id;
        return ids;
    }
}
