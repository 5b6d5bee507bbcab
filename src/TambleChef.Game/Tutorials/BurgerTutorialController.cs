/*
 * Walks the player through one burger by chaining five hints. Each handler acts only if Steps.Take
 * accepts its own hint, then works the appliance or plate and names the next hint in ShowAfter,
 * and those calls alone fix the order of the lesson. The last handler serves, logs the event,
 * hands over and destroys the object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>The first burger: the order, a bun on the plate, the steak on the grill, the steak onto the bun, serve.</summary>
public sealed class BurgerTutorialController : Behaviour
{
    /// <summary>
    /// OnClickBurgerTut logs this number as a separate text literal, so a change here does not
    /// reach the event.
    /// </summary>
    public const int BurgerId = 2106;

    public GameObject? orderTut;
    public GameObject? bunTut;
    public GameObject? steakTut;
    public GameObject? steakmachineTut;
    public GameObject? burgerTut;
    public BunMachine? bunMachine;
    public IngredientHolder? steakHolder;
    public Machine? steakMachine;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        // A hint added to the class must be listed here too, or Start does not hide it; unset ones
        // are skipped.
        foreach (var hint in new[] { orderTut, bunTut, steakTut, steakmachineTut, burgerTut })
        {
            hint?.SetActive(false);
        }

        Steps.ShowAfter(1f, orderTut);
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(orderTut))
        {
            Steps.ShowAfter(0.25f, bunTut);
        }
    }

    public void OnClickBunTut()
    {
        if (Steps.Take(bunTut))
        {
            bunMachine?.ServeFood();
            Steps.ShowAfter(0.25f, steakTut);
        }
    }

    public void OnClickSteakTut()
    {
        if (Steps.Take(steakTut))
        {
            steakHolder?.AddIngredient();

            // The grill's full time, booster or not.
            Steps.ShowAfter(HintSteps.WorkTime(steakMachine?.id ?? 0) + 0.1f, steakmachineTut);
        }
    }

    public void OnClickSteakMachineTut()
    {
        if (Steps.Take(steakmachineTut))
        {
            steakMachine?.ServeFood();
            Steps.ShowAfter(0.25f, burgerTut);
        }
    }

    public void OnClickBurgerTut()
    {
        if (Steps.Take(burgerTut))
        {
            servePlate?.ServeFood();
            LevelServices.LogEvent("tut_food_first_time", ("2106", 1));
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
