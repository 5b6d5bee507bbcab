using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>The level's pool of dish objects by id, and the merge rule over its dish templates.</summary>
public class FoodFactory : Behaviour
{
    public Food[] foodTemplates = [];
    public List<Food> foodsPool = new();

    public static FoodFactory? Instance => SceneInstance<FoodFactory>.Get();

    protected override void Start()
    {
        if (!SceneInstance<FoodFactory>.TryRegister(this))
        {
            Destroy(GameObject);
            return;
        }

        foodsPool.Clear();
    }

    /// <summary>The oldest pooled dish of that id, else a copy of its template (the last one of that id), else none.</summary>
    public Food? SpawnFoodById(int id, Transform parent)
    {
        for (var i = 0; i < foodsPool.Count; i++)
        {
            var pooled = foodsPool[i];
            if (pooled.FoodId != id)
            {
                continue;
            }

            foodsPool.RemoveAt(i);
            pooled.Transform.SetParent(parent, false);
            pooled.Transform.LocalPosition = Vector3.Zero;
            pooled.Transform.LocalScale = Vector3.One;
            pooled.ResetTap();
            pooled.GameObject.SetActive(true);
            return pooled;
        }

        Food? template = null;
        foreach (var candidate in foodTemplates)
        {
            if (candidate is not null && candidate.FoodId == id)
            {
                template = candidate;
            }
        }

        return template?.Spawn(parent);
    }

    public void DisposeFood(Food food) => foodsPool.Add(food);

    public int GetMergeFoodId(int[] ids)
    {
        var records = new FoodBaseData?[foodTemplates.Length];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = foodTemplates[i]?.foodBase;
        }

        return FoodMergeRule.GetMergeFoodId(records, ids);
    }
}
