/*
 * Teaches a dish through up to five hints, held in tutorialPanels in the order order, holder,
 * appliance, topping, plate. Each handler acts only when Steps.Take accepts the tap, then performs
 * the game action and schedules the next panel. Subclasses reuse the chain by overriding Start and
 * the holder and plate taps.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// One dish from holder to customer: the order, the holder, the appliance, an optional topping and the plate.
/// </summary>
public class MachineTutorialController : Behaviour
{
    public GameObject?[] tutorialPanels = new GameObject?[5];
    public IngredientHolder? ingredientHolder;
    public Machine? machine;

    /// <summary>May be empty: the appliance hint then leads straight to the plate.</summary>
    public ToppingIngredient? ingredientTopping;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    /// <summary>
    /// Base and subclass must share this one instance, because Take compares the tap with the hint
    /// that the same instance showed.
    /// </summary>
    public HintSteps Steps => steps ??= new HintSteps(this);

    /// <summary>
    /// A missing panel gives null, which Show skips and Take refuses, so the chain goes no further.
    /// </summary>
    protected GameObject? Panel(int index) => index < tutorialPanels.Length ? tutorialPanels[index] : null;

    protected override void Start()
    {
        foreach (var hint in tutorialPanels)
        {
            hint?.SetActive(false);
        }

        TutorialOverlay.SetCanBack(false);
        Steps.ShowAfter(1f, Panel(0));
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(Panel(0)))
        {
            TutorialOverlay.SetCanBack(false);
            Steps.ShowAfter(0.25f, Panel(1));
        }
    }

    public virtual void OnClickHolderTut()
    {
        if (Steps.Take(Panel(1)))
        {
            ingredientHolder?.AddIngredient();
            // The machine is expected to be cooking from here: a work time of 4 puts the next hint
            // at 4.1 seconds.
            Steps.ShowAfter(HintSteps.AfterCooking(machine, 0.1f), Panel(2));
        }
    }

    public void OnClickMachineTut()
    {
        if (!Steps.Take(Panel(2)))
        {
            return;
        }

        machine?.ServeFood();
        if (ingredientTopping is not null)
        {
            Steps.ShowAfter(0.25f, Panel(3));
        }
        else
        {
            // Without a topping, index 3 is skipped and the plate hint follows directly.
            Steps.ShowAfter(0.1f, Panel(4));
        }
    }

    public void OnClickIngredientTut()
    {
        if (Steps.Take(Panel(3)))
        {
            ingredientTopping?.AddIngredient();
            Steps.ShowAfter(0.1f, Panel(4));
        }
    }

    public virtual void OnClickFoodTut()
    {
        if (Steps.Take(Panel(4)))
        {
            servePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
