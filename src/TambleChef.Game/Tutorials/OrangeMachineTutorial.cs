/*
 * Walks the player through three hints, for the order, the machine and the plate: each tap handler
 * takes its own panel through the shared HintSteps and, only if that succeeds, acts and moves on.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>An appliance that fills itself on a tap: the order, the appliance, the plate.</summary>
public sealed class OrangeMachineTutorial : Behaviour
{
    public GameObject? orderTutPanel;
    public GameObject? MachineTutPanel;
    public GameObject? FoodTutPanel;
    public Machine? Machine;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    /// <summary>
    /// Created on first use and then kept, so Start and the tap handlers work on one step state.
    /// </summary>
    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        orderTutPanel?.SetActive(false);
        MachineTutPanel?.SetActive(false);
        FoodTutPanel?.SetActive(false);
        Steps.ShowAfter(1f, orderTutPanel);
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(orderTutPanel))
        {
            Steps.ShowAfter(0.1f, MachineTutPanel);
        }
    }

    public void OnClickMachineTut()
    {
        if (Steps.Take(MachineTutPanel))
        {
            Machine?.FillIngredent();
            // The wait is worked out from the machine after the fill call, not fixed like the
            // earlier 1 and 0.1.
            Steps.ShowAfter(HintSteps.AfterCooking(Machine, 0.25f), FoodTutPanel);
        }
    }

    public void OnClickFoodTut()
    {
        if (Steps.Take(FoodTutPanel))
        {
            // With no plate set, serving is skipped but the tutorial still hands over and is
            // destroyed.
            servePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
