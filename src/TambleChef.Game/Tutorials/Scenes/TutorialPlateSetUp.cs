using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>A dish standing on a plate from the start of a tutorial scene.</summary>
public sealed class TutorialPlateSetUp : Behaviour
{
    public ServePlateController? plate;
    public int foodId;

    protected override void Start() => StartRoutine(SetOut());

    private IEnumerator SetOut()
    {
        // After the plate and the food pool have set themselves up.
        yield return null;
        plate?.StoreCookedFood(foodId);
    }
}
