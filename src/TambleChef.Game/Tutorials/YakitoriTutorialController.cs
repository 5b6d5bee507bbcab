using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>An appliance that hands its food to the plates itself: the order, the holder, the plate.</summary>
public sealed class YakitoriTutorialController : Behaviour
{
    /// <summary>The appliance that cooks, for the wait; the tutorial never taps it.</summary>
    public int machineId;
    public GameObject? orderTutPanel;
    public GameObject? IngredientHolderTutPanel;
    public GameObject? FoodTutPanel;
    public IngredientHolder? ingredientHolder;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        orderTutPanel?.SetActive(false);
        IngredientHolderTutPanel?.SetActive(false);
        FoodTutPanel?.SetActive(false);
        Steps.ShowAfter(1f, orderTutPanel);
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(orderTutPanel))
        {
            Steps.ShowAfter(0.1f, IngredientHolderTutPanel);
        }
    }

    public void OnClickHolderTut()
    {
        if (Steps.Take(IngredientHolderTutPanel))
        {
            ingredientHolder?.AddIngredient();
            var wait = HintSteps.InstantCook ? 0.2f : HintSteps.WorkTime(machineId) + 0.25f;
            Steps.ShowAfter(wait, FoodTutPanel);
        }
    }

    public void OnClickFoodTut()
    {
        if (Steps.Take(FoodTutPanel))
        {
            servePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
