/*
 * Supplies only the pot's looks; the inherited cycle starts cooks, times them and fills the
 * plates.
 */
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>The soup pot: a self-filling appliance whose body picture follows its level.</summary>
public class SoupMachine : SelfFillingMachine
{
    public SpriteRenderer? machineBody;
    public Sprite?[] machineBodiesSprites = new Sprite?[3];

    protected override void SetUpLooks(int machineLevel, int ingredientLevel)
    {
        if (machineBody is not null && MachineParts.ByLevel(machineBodiesSprites, machineLevel) is { } body)
        {
            machineBody.Sprite = body;
        }

        animationController?.SetMachineSkin(MachineParts.Skin(ingredientLevel));
    }

    /// <summary>
    /// Runs when the work time ends; the inherited ShowStored switches to "idle" once StoreDelay
    /// has passed.
    /// </summary>
    protected override void ShowWorkEnd() => animationController?.PlayAnimation("lv4", false);
}
