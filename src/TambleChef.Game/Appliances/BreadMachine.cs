/*
 * Runs the shared burnable cycle, taking work time and levels from the event data in an event
 * restaurant, and recording and showing a burn before it is reported.
 */
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>The toaster and the reference member of the burnable family.</summary>
public class BreadMachine : BurnableMachine
{
    public Sprite?[] machineSprites = new Sprite?[3];
    public SpriteRenderer? machineSprite;

    protected override bool ReadsEventData => true;

    protected override bool ReportsBurnFirst => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        ShowBodyAndFoodSkin(machineSprite, machineSprites, machineLevel, ingredientLevel);
}
