using System.Collections;
using System.Numerics;
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;

namespace TambleChef.Game.Tutorials;

/// <summary>The spotlight on a newly ordered drink: its tap also pours the drink for the player.</summary>
public sealed class WaterFoodTutorialPanel : FoodTutorialPanel
{
    public const float ServeDelay = 0.1f;

    public const string TextKey = "tut_drink_first_order";

    protected override string MessageKey => TextKey;

    private bool closing;

    public override void Spawn(Vector3 position) => Instantiate(this).Init(position);

    public void OnClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        TutorialOverlay.RunTime();
        StartRoutine(ServeDrink());
        Destroy(GameObject, ServeDelay + 0.1f);
    }

    private static IEnumerator ServeDrink()
    {
        yield return Wait.Seconds(ServeDelay);
        FindObjectOfType<MultiWaterMachine>()?.ServeFood();
    }
}
