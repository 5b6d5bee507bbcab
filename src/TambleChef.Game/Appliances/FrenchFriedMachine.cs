namespace TambleChef.Game.Appliances;

/// <summary>The fryer: a tap starts a cook, and the fries land on the plates the moment the cook ends.</summary>
public class FrenchFriedMachine : TapCookMachine
{
    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(MachineParts.Skin(machineLevel));

    protected override void ShowCookStart() => animationController?.PlayAnimation("lv2", true);

    protected override void WorkEnded()
    {
        activeClock?.HideClock();
        Store();
        state = MachineStates.Standby;
    }
}
