/*
 * Walks the player through one ice cream with three hints, each tap doing the real action and
 * scheduling the next hint. HintSteps stops game time while a hint shows and restarts it in Take,
 * so the waits between hints run in play. The last tap serves, starts the level loop and destroys
 * this object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>The first ice cream: the order, the machine, serve.</summary>
public sealed class IceCreamTutorialController : Behaviour
{
    public GameObject? orderTut;
    public GameObject? iceCreamMachineTut;
    public GameObject? iceCreamTut;
    public IceCreamMachine? iceCreamMachine;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        orderTut?.SetActive(false);
        iceCreamMachineTut?.SetActive(false);
        iceCreamTut?.SetActive(false);
        Steps.ShowAfter(1f, orderTut);
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(orderTut))
        {
            Steps.ShowAfter(0.1f, iceCreamMachineTut);
        }
    }

    public void OnClickIceCreamMachineTut()
    {
        if (Steps.Take(iceCreamMachineTut))
        {
            iceCreamMachine?.FillIngredent();
            // With a work time of 3 the hint comes after 3.25 seconds; under Instant_Cook it comes
            // after 0.2, whatever the margin.
            Steps.ShowAfter(HintSteps.AfterCooking(iceCreamMachine, 0.25f), iceCreamTut);
        }
    }

    public void OnClickIceCreamTut()
    {
        if (Steps.Take(iceCreamTut))
        {
            servePlate?.ServeFood();
            LevelServices.LogEvent("tut_food_first_time", ("3112", 1));
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
