using System.Numerics;

namespace TambleChef.Game.Tutorials;

/// <summary>The spotlight on a newly ordered dish.</summary>
public sealed class CommonFoodTutorialPanel : FoodTutorialPanel
{
    public const float RemoveDelay = 0.1f;

    public const string TextKey = "tut_food_first_order";

    protected override string MessageKey => TextKey;

    private bool closing;

    public override void Spawn(Vector3 position)
    {
        TutorialOverlay.SetCanBack(false);
        Instantiate(this).Init(position);
    }

    public void OnClick()
    {
        // The panel lingers for a moment; a second tap then must not count again.
        if (closing)
        {
            return;
        }

        closing = true;
        TutorialOverlay.SetCanBack(true);
        TutorialOverlay.RunTime();
        Destroy(GameObject, RemoveDelay);
    }
}
