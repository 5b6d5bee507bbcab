using TambleChef.Engine.Objects;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>The first pudding: one hint at the pudding button, whose tap starts the level and uses a pudding.</summary>
public sealed class PuddingTutorialController : Behaviour
{
    public GameObject? puddingTutorialPanel;
    public PuddingItemController? puddingItem;

    private HintSteps? steps;

    public HintSteps Steps => steps ??= new HintSteps(this);

    protected override void Start()
    {
        puddingTutorialPanel?.SetActive(false);
        Steps.ShowAfter(1f, puddingTutorialPanel);
    }

    public void OnClickUsePudding()
    {
        if (!Steps.Take(puddingTutorialPanel))
        {
            return;
        }

        HintSteps.HandOver();
        Destroy(GameObject);
        // As if the player had tapped the pudding button: with none in stock it offers a pack.
        puddingItem?.OnClickPudding();
    }
}
