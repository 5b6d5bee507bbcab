/*
 * Runs two hint chains one after the other through a single HintSteps. The five pork hints go from
 * order to bun, holder, grill and plate; serving the kebab activates the second customer and
 * schedules the first of three matcha hints. Every tap must pass Steps.Take before it touches an
 * appliance or plate. Serving the matcha starts the level loop and destroys this object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>Two dishes in a row: the grilled-pork kebab in its bun, then a second customer's matcha.</summary>
public sealed class MachineTutorialRestaurant10 : Behaviour
{
    public GameObject?[] grillPorkTutPanel = new GameObject?[5];
    public GameObject?[] matchaTutPanel = new GameObject?[3];
    public Machine? grillPorkMachine;
    public Machine? matchaMachine;
    public Machine? bunMachine;
    public IngredientHolder? GrillporkHolder;
    public ServePlateController? kebabServePlate;
    public ServePlateController? matchaServePlate;
    public CustomerController? customerController;

    private HintSteps? steps;

    /// <summary>
    /// Created on first use and kept, since both chains rely on its record of which hint is on
    /// screen.
    /// </summary>
    public HintSteps Steps => steps ??= new HintSteps(this);

    /// <summary>
    /// An index past the array's end gives null, so a short array ends the chain there with time
    /// still running.
    /// </summary>
    private GameObject? Pork(int index) => index < grillPorkTutPanel.Length ? grillPorkTutPanel[index] : null;

    private GameObject? Matcha(int index) => index < matchaTutPanel.Length ? matchaTutPanel[index] : null;

    protected override void Start()
    {
        // Hints of both dishes are hidden before the first wait, because each is activated only
        // when its turn comes.
        foreach (var hint in grillPorkTutPanel.Concat(matchaTutPanel))
        {
            hint?.SetActive(false);
        }

        Steps.ShowAfter(1f, Pork(0));
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(Pork(0)))
        {
            Steps.ShowAfter(0.25f, Pork(1));
        }
    }

    public void OnClickBunTut()
    {
        if (Steps.Take(Pork(1)))
        {
            bunMachine?.ServeFood();
            Steps.ShowAfter(0.25f, Pork(2));
        }
    }

    public void OnClickGrillPorkHolderTut()
    {
        if (Steps.Take(Pork(2)))
        {
            GrillporkHolder?.AddIngredient();

            // The grill's full time, booster or not.
            Steps.ShowAfter(HintSteps.WorkTime(grillPorkMachine?.id ?? 0) + 0.1f, Pork(3));
        }
    }

    public void OnClickGrillPorkMachineTut()
    {
        if (Steps.Take(Pork(3)))
        {
            grillPorkMachine?.ServeFood();
            Steps.ShowAfter(0.25f, Pork(4));
        }
    }

    public void OnGrillPorkFoodTut()
    {
        if (Steps.Take(Pork(4)))
        {
            kebabServePlate?.ServeFood();
            customerController?.GameObject.SetActive(true);
            // Take has already restarted time, so the customer just activated has five seconds of
            // play before the matcha order hint stops it.
            Steps.ShowAfter(5f, Matcha(0));
        }
    }

    public void OnClickOrderMatchaTut()
    {
        if (Steps.Take(Matcha(0)))
        {
            Steps.ShowAfter(0.2f, Matcha(1));
        }
    }

    public void OnClickMachineTut()
    {
        if (Steps.Take(Matcha(1)))
        {
            matchaMachine?.FillIngredent();
            // Unlike the grill's wait, this one shortens to 0.2 seconds under Instant_Cook;
            // otherwise a work time of 2 gives 2.3.
            Steps.ShowAfter(HintSteps.AfterCooking(matchaMachine, 0.3f), Matcha(2));
        }
    }

    public void OnClickMatchaFoodTut()
    {
        if (Steps.Take(Matcha(2)))
        {
            matchaServePlate?.ServeFood();
            HintSteps.HandOver();
            Destroy(GameObject);
        }
    }
}
