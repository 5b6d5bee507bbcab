/*
 * Leads the player through serving a coffee and two dishes, then shows a closing hint about the
 * combo. Each handler acts only if Steps.Take accepts its own hint, and schedules the one after
 * it. The dishes come from plates set on this object, while the coffee machine is looked up in the
 * scene when its hint is tapped.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The first combo: the coffee that brewed by itself, then two dishes standing ready on their plates, served a
/// quarter second apart.
/// </summary>
public sealed class ComboTutorialController : Behaviour
{
    /// <summary>The fixed wait for the coffee; the group's first-level time stays below it.</summary>
    public const float CoffeeWait = 5.5f;

    public GameObject? characterTutorial;
    public GameObject? coffeTutorial;
    public GameObject? breadTutorial;
    public GameObject? jamTutorial;
    public GameObject? comboTutorial;
    public ServePlateController? breadPlate;
    public ServePlateController? jamPlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        foreach (var hint in new[] { characterTutorial, coffeTutorial, breadTutorial, jamTutorial, comboTutorial })
        {
            hint?.SetActive(false);
        }

        Steps.ShowAfter(1f, characterTutorial);
    }

    public void OnClickCharacterTut()
    {
        if (Steps.Take(characterTutorial))
        {
            // This step starts no appliance: it only waits, so CoffeeWait has to cover the whole
            // brewing time.
            Steps.ShowAfter(CoffeeWait, coffeTutorial);
        }
    }

    public void OnClickCoffeCup()
    {
        if (Steps.Take(coffeTutorial))
        {
            // If no MultiWaterMachine is found, nothing is served but the bread hint is still
            // scheduled, so the lesson does not stall here.
            FindObjectOfType<MultiWaterMachine>()?.ServeFood();
            Steps.ShowAfter(0.25f, breadTutorial);
        }
    }

    public void OnClickBread()
    {
        if (Steps.Take(breadTutorial))
        {
            breadPlate?.ServeFood();
            Steps.ShowAfter(0.25f, jamTutorial);
        }
    }

    public void OnClickBreadJam()
    {
        if (Steps.Take(jamTutorial))
        {
            jamPlate?.ServeFood();
            // Twice the gap between the two dishes, which leaves the second serving a moment
            // before the closing hint.
            Steps.ShowAfter(0.5f, comboTutorial);
        }
    }

    public void OnClickComboTut()
    {
        if (Steps.Take(comboTutorial))
        {
            LevelServices.LogEvent("tut_first_combo");
            Destroy(GameObject);
            HintSteps.HandOver();
        }
    }
}
