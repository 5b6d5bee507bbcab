namespace TambleChef.Game.Appliances;

/// <summary>The cake oven: its skin follows the appliance level, and it stays tappable while it bakes.</summary>
public class CakeMachine : BurnableMachine
{
    protected override bool ClosesTapAreaOnFill => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(machineLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
