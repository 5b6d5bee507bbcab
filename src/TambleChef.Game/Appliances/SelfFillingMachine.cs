using System.Collections;

namespace TambleChef.Game.Appliances;

/// <summary>An appliance that cooks whenever one of its shown plates stands empty, without being fed.</summary>
public abstract class SelfFillingMachine : PlateCookMachine
{
    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        SetUpFromSave();
        yield return null;
        // Usually refused: the frame step has begun a cook by now. With every plate hidden this is the one cook
        // that runs, and it stores nothing.
        FillIngredent();
    }

    protected override void WhileIdle()
    {
        if (MachineParts.AnyShownEmpty(plates))
        {
            FillIngredent();
        }
    }
}
