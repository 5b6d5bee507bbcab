namespace TambleChef.Game.Appliances;

/// <summary>The croissant oven: no bounce, no tap area of its own to switch, and a long window at every tier but 0.</summary>
public class CroissantMachine : BurnableMachine
{
    protected override bool HasTapArea => false;

    protected override bool BouncesOnTap => false;

    protected override bool SlowFood => true;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(ingredientLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
