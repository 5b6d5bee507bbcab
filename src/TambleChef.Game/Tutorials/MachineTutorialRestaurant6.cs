/*
 * Extends the single-dish chain with three more hints for a second customer's mousse. The
 * inherited steps run up to the plate tap, which here brings in the customer instead of ending the
 * tutorial. Both dishes use the inherited Steps, so one hint at a time is on screen. The last tap
 * serves, enables the colliders, starts the level loop and destroys this object.
 */
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The machine tutorial with a second dish: after the first serve a second customer walks in, and the level is
/// handed over only when the mousse is served too. The holder takes no direct taps while the tutorial runs.
/// </summary>
public sealed class MachineTutorialRestaurant6 : MachineTutorialController
{
    public GameObject?[] tutorialPanels_2 = new GameObject?[3];
    public Machine? mousseMachine;
    public ServePlateController? mouseServePlate;
    public CustomerController? customerController;

    private GameObject? Second(int index) => index < tutorialPanels_2.Length ? tutorialPanels_2[index] : null;

    protected override void Start()
    {
        foreach (var hint in tutorialPanels_2)
        {
            hint?.SetActive(false);
        }

        base.Start();
    }

    public override void OnClickHolderTut()
    {
        // Checked before the base call, whose Take clears Shown; a late or repeated tap therefore
        // leaves the collider alone.
        if (Steps.Shown is not null && Steps.Shown == Panel(1))
        {
            SetCollider(ingredientHolder, false);
        }

        base.OnClickHolderTut();
    }

    public override void OnClickFoodTut()
    {
        // The base method is not called, as it would start the level loop and destroy this object
        // before the second dish.
        if (Steps.Take(Panel(4)))
        {
            servePlate?.ServeFood();
            customerController?.GameObject.SetActive(true);
            Steps.ShowAfter(4f, Second(0));
        }
    }

    public void OnClickOrderTut_2()
    {
        if (Steps.Take(Second(0)))
        {
            Steps.ShowAfter(0.2f, Second(1));
        }
    }

    public void OnClickMachineTut_2()
    {
        if (Steps.Take(Second(1)))
        {
            mousseMachine?.FillIngredent();
            Steps.ShowAfter(HintSteps.AfterCooking(mousseMachine, 0.3f), Second(2));
        }
    }

    public void OnClickFoodTut_2()
    {
        if (!Steps.Take(Second(2)))
        {
            return;
        }

        mouseServePlate?.ServeFood();
        SetCollider(mousseMachine, true);
        // Undoes the switch-off made at the holder tap, so the holder takes direct taps again once
        // the level runs.
        SetCollider(ingredientHolder, true);
        HintSteps.HandOver();
        Destroy(GameObject);
    }

    private static void SetCollider(Component? target, bool on)
    {
        // A null target or one without a box collider is passed over.
        if (target?.GetComponent<BoxCollider2D>() is { } box)
        {
            box.Enabled = on;
        }
    }
}
