using TambleChef.Engine.Objects;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A skewer plate: holds as many skewers as the yakitori grill's level and serves them one at a time.</summary>
public class YakitoriServePlateController : ServePlateController
{
    /// <summary>The ingredient whose unlock shows the plate.</summary>
    public int foodId = 10;

    /// <summary>The grill whose level sets how many skewers the plate holds.</summary>
    public int idMachine;

    public Food?[] YakiFoods = new Food?[3];
    public Transform?[] spawnPosition = new Transform?[5];
    public bool isEvent;
    public bool isIngredientUnlocked;

    protected override void Start()
    {
        isIngredientUnlocked = MachineParts.IsIngredientUnlocked(foodId, isEvent);
        GameObject.SetActive(isIngredientUnlocked);
    }

    protected override void Update()
    {
        if (LevelLinks.CheckItemActive(AutoServeId))
        {
            AutoServe();
        }
    }

    /// <summary>Fills the empty skewer slots the grill's level gives; false when the plate was full.</summary>
    public override bool StoreCookedFood(int id)
    {
        var level = MachineParts.MachineLevel(idMachine, isEvent);
        var filled = false;
        for (var i = 0; i < level && i < YakiFoods.Length; i++)
        {
            if (YakiFoods[i] is not null)
            {
                continue;
            }

            var point = level switch { 3 => 2 * i, 2 => 2 * i + 1, _ => 2 };
            var parent = point < spawnPosition.Length ? spawnPosition[point] : null;
            var skewer = FoodFactory.Instance?.SpawnFoodById(id, parent ?? Transform);
            if (skewer is null)
            {
                continue;
            }

            YakiFoods[i] = skewer;
            skewer.GetComponent<FoodAnimatorController>()?.Play(FoodAnimatorController.FoodAppear);
            filled = true;
        }

        return filled;
    }

    /// <summary>Taps the skewers in slot order until one leaves the plate.</summary>
    public override void ServeFood()
    {
        for (var i = 0; i < YakiFoods.Length; i++)
        {
            if (YakiFoods[i] is not { } skewer)
            {
                continue;
            }

            if (skewer.OnClick())
            {
                LevelLinks.PlaySfx(foodServeSfx);
                YakiFoods[i] = null;
                return;
            }
        }
    }

    /// <summary>One auto-serve step: at most one skewer per frame.</summary>
    public bool AutoServe()
    {
        foreach (var skewer in YakiFoods)
        {
            if (skewer is not null && LevelLinks.CustomerWants(skewer.FoodId))
            {
                ServeFood();
                MachineParts.ShowEffect(autoServeEffect, Transform.Position);
                return true;
            }
        }

        return false;
    }
}
