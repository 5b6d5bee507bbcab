using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>The level's pool of order icons, and the source of the unlocked dishes of each size.</summary>
public class ProductFactory : Behaviour
{
    public Product[] productTemplates = Array.Empty<Product>();
    public bool isEvent;
    public List<Product> productsPool = new();

    public static ProductFactory? Instance => SceneInstance<ProductFactory>.Get();

    protected override void Start()
    {
        if (!SceneInstance<ProductFactory>.TryRegister(this))
        {
            Destroy(GameObject);
            return;
        }

        productsPool = new List<Product>();
    }

    /// <summary>Dish ids of the templates of that size whose ingredients are all unlocked, in template order.</summary>
    public int[] GetProductByType(int type)
    {
        var ids = new List<int>();
        foreach (var template in productTemplates)
        {
            if (template.Type == type && template.IsProductUnlock(isEvent))
            {
                ids.Add(template.FoodId);
            }
        }

        return ids.ToArray();
    }

    /// <summary>An icon of the dish at a world position under the slot: a pooled one first, else a fresh copy.</summary>
    public Product? SpawnProductById(int id, Vector3 position, Transform? parent)
    {
        for (var i = 0; i < productsPool.Count; i++)
        {
            if (productsPool[i].FoodId == id)
            {
                var pooled = productsPool[i];
                productsPool.RemoveAt(i);
                pooled.Init(position, parent);
                return pooled;
            }
        }

        foreach (var template in productTemplates)
        {
            if (template.FoodId == id)
            {
                return template.Spawn(position, parent);
            }
        }

        return null;
    }

    public void DisposeProduct(Product product) => productsPool.Add(product);
}
