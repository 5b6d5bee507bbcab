/*
 * Guides the first level through six hints, from meeting the chef to serving the jam toast. Start
 * hides them and schedules the first, passing BeginAnalytics along as a callback. From then on
 * each handler acts only if Steps.Take accepts its own hint, works the matching kitchen object if
 * the step has one, and schedules the next hint. The final tap serves, logs the event, hands over
 * and destroys the object.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The new player's first level: meet the chef, read the order, put bread in, take the toast out, spread the jam
/// and serve it; then the level runs on its own.
/// </summary>
public sealed class FirstPlayTutorial : Behaviour
{
    /// <summary>
    /// Preference key that marks the starting user properties as already set: 0 or missing means
    /// not yet, 1 means done.
    /// </summary>
    public const string UserPropertyKey = "user_property_level";

    /// <summary>The fixed wait for the toast; the toaster's first-level time stays below it.</summary>
    public const float BreadWait = 4f;

    public GameObject? characterTut;
    public GameObject? orderTut;
    public GameObject? breadTut;
    public GameObject? breadMachineTut;

    public GameObject? jamTut;
    public GameObject? sandwichJamTut;
    public IngredientHolder? breadHolder;
    public Machine? breadMachine;
    public ToppingIngredient? jamTopping;
    public ServePlateController? servePlate;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        foreach (var hint in new[] { characterTut, orderTut, breadTut, breadMachineTut, jamTut, sandwichJamTut })
        {
            hint?.SetActive(false);
        }

        Steps.ShowAfter(0.5f, characterTut, BeginAnalytics);
    }

    public void OnClickCharacterPanel()
    {
        if (Steps.Take(characterTut))
        {
            Steps.ShowAfter(1f, orderTut);
        }
    }

    public void OnClickOrderTut()
    {
        if (Steps.Take(orderTut))
        {
            Steps.ShowAfter(0.25f, breadTut);
        }
    }

    public void OnClickBreadTut()
    {
        if (Steps.Take(breadTut))
        {
            breadHolder?.AddIngredient();
            // The wait is the constant, not a time read from breadMachine, so a toaster slower
            // than 4 would still be toasting when its hint comes up.
            Steps.ShowAfter(BreadWait, breadMachineTut);
        }
    }

    public void OnClickBreadMachineTut()
    {
        if (Steps.Take(breadMachineTut))
        {
            breadMachine?.ServeFood();
            Steps.ShowAfter(0.25f, jamTut);
        }
    }

    public void OnClickJamTut()
    {
        if (Steps.Take(jamTut))
        {
            jamTopping?.AddIngredient();
            Steps.ShowAfter(0.25f, sandwichJamTut);
        }
    }

    public void OnClickSandwichJameTut()
    {
        // A tap that Take refuses must end here, or the dish would be served and the event logged
        // outside its step.
        if (!Steps.Take(sandwichJamTut))
        {
            return;
        }

        servePlate?.ServeFood();
        LevelServices.LogEvent("tut_level_1", ("first_food", 1));
        HintSteps.HandOver();
        Destroy(GameObject);
    }

    private void BeginAnalytics()
    {
        World.Ports.Analytics.LogStandard(StandardEvent.TutorialBegin);
        // Only the user properties are guarded by the preference. On a first run it reads 0, so
        // level "0.0" and store "0" are set and 1 is written; a later run skips them but still
        // logs TutorialBegin above.
        if (LevelServices.GetPrefInt(UserPropertyKey, 0) == 0)
        {
            LevelServices.SetUserProperty("Level", "0.0");
            LevelServices.SetUserProperty("Store", "0");
            LevelServices.SetPrefInt(UserPropertyKey, 1);
        }
    }
}
