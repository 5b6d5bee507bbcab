/*
 * Teaches a dish that needs one ingredient and one appliance, using four panels in array order:
 * order, holder, machine, plate. Each handler acts only if Steps.Take accepts its panel, then
 * schedules the next one. The final tap serves the plate, hands over and destroys the object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>One cooked dish: the order, the holder, the appliance and the plate, without a topping.</summary>
public class FoieGrasMachineTutorialController : Behaviour
{
    public GameObject?[] tutorialPanels = new GameObject?[4];
    public IngredientHolder? ingredientHolder;
    public Machine? machine;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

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
            Steps.ShowAfter(0.25f, Panel(1));
        }
    }

    /// <summary>
    /// An override that does not call this must itself take panel 1, add the ingredient and
    /// schedule panel 2, or the lesson stops here.
    /// </summary>
    public virtual void OnClickHolderTut()
    {
        if (Steps.Take(Panel(1)))
        {
            ingredientHolder?.AddIngredient();
            // The wait is worked out from the machine rather than fixed, as this hint depends on
            // the cooking.
            Steps.ShowAfter(HintSteps.AfterCooking(machine, 0.1f), Panel(2));
        }
    }

    public void OnClickMachineTut()
    {
        if (Steps.Take(Panel(2)))
        {
            machine?.ServeFood();
            Steps.ShowAfter(0.2f, Panel(3));
        }
    }

    public virtual void OnClickFoodTut()
    {
        if (Steps.Take(Panel(3)))
        {
            servePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
