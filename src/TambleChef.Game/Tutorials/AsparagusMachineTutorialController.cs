/*
 * Runs a seven-panel lesson as a chain of taps. Start hides the panels and schedules the first;
 * after that each handler goes on only if Steps.Take accepts its own panel, then does its kitchen
 * action, if it has one, and schedules the next panel. The tap that fills the asparagus machine
 * also stores startTime, which the topping step reads to time the asparagus hint. The last handler
 * serves, hands over and destroys the object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Two plates at once: the asparagus starts cooking first, the chicken is cooked and topped meanwhile, and the
/// asparagus hint comes just after it is ready.
/// </summary>
public class AsparagusMachineTutorialController : Behaviour
{
    /// <summary>
    /// The handlers use fixed indexes, so the order matters: 0 order, 1 asparagus machine, 2
    /// ingredient holder, 3 chicken machine, 4 topping, 5 asparagus plate, 6 final plate.
    /// </summary>
    public GameObject?[] tutorialPanels = new GameObject?[7];
    public IngredientHolder? ingredientHolder;
    public Machine? machine;
    public Machine? asparagusMachine;

    public ToppingIngredient? ingredientTopping;
    public ServePlateController? FoodservePlate;
    public ServePlateController? asparagusServePlate;
    public float startTime;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    /// <summary>
    /// An index past the end gives null instead of throwing, so a shorter array is accepted here.
    /// </summary>
    private GameObject? Panel(int index) => index < tutorialPanels.Length ? tutorialPanels[index] : null;

    protected override void Start()
    {
        foreach (var hint in tutorialPanels)
        {
            hint?.SetActive(false);
        }

        Steps.ShowAfter(1f, Panel(0));
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(Panel(0)))
        {
            Steps.ShowAfter(0.1f, Panel(1));
        }
    }

    public void OnclickAsparagusMachine()
    {
        if (Steps.Take(Panel(1)))
        {
            startTime = Time.GameTime;
            asparagusMachine?.FillIngredent();
            Steps.ShowAfter(0.25f, Panel(2));
        }
    }

    public virtual void OnClickHolderTut()
    {
        if (Steps.Take(Panel(2)))
        {
            ingredientHolder?.AddIngredient();
            Steps.ShowAfter(HintSteps.AfterCooking(machine, 0.5f), Panel(3));
        }
    }

    public void OnClickChickenMachineTut()
    {
        if (Steps.Take(Panel(3)))
        {
            machine?.ServeFood();
            Steps.ShowAfter(0.25f, Panel(4));
        }
    }

    public void OnClickIngredientTut()
    {
        if (!Steps.Take(Panel(4)))
        {
            return;
        }

        ingredientTopping?.AddIngredient();

        // Measured when this wait starts: how far the asparagus is from ready, either way.
        var ready = HintSteps.WorkTime(asparagusMachine?.id ?? 0) + startTime;
        // With startTime 10 and a work time of 8, ready is 18: a topping tap at 15 gives a
        // distance of 3 and a wait of 0.1 + 3 + 0.2 = 3.3. With InstantCook the wait is 0.2
        // whatever the distance.
        var distance = Math.Abs(Time.GameTime - ready);
        Steps.ShowAfter(0.1f + (HintSteps.InstantCook ? 0.1f : distance + 0.2f), Panel(5));
    }

    public void OnClickAsparagusFood()
    {
        if (Steps.Take(Panel(5)))
        {
            asparagusServePlate?.ServeFood();
            Steps.ShowAfter(0.1f, Panel(6));
        }
    }

    public virtual void OnClickFoodTut()
    {
        if (Steps.Take(Panel(6)))
        {
            FoodservePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
