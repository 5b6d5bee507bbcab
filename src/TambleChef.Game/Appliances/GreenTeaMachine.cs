namespace TambleChef.Game.Appliances;

/// <summary>The matcha machine: a self-filling appliance skinned by its own level.</summary>
public class GreenTeaMachine : SelfFillingMachine
{
    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(MachineParts.Skin(machineLevel));

    protected override void ShowWorkEnd() => animationController?.PlayAnimation("lv1", false);
}
