using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>
/// The whipped-cream machine: no tap area to switch. Its second chance restores the food like the others',
/// so a paid continue is never wasted on it.
/// </summary>
public class WhippedCreamMachine : BurnableMachine
{
    public Sprite?[] machineSprites = new Sprite?[3];
    public SpriteRenderer? machineSprite;

    protected override bool ReadsEventData => true;

    protected override bool HasTapArea => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        ShowBodyAndFoodSkin(machineSprite, machineSprites, machineLevel, ingredientLevel);
}
