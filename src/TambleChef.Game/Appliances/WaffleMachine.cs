namespace TambleChef.Game.Appliances;

/// <summary>The waffle iron: a body that closes while it cooks and opens when the waffle is done.</summary>
public class WaffleMachine : BurnableMachine
{
    public MachineAnimationController? machineBodyAnimation;

    protected override bool ClosesTapAreaOnFill => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel)
    {
        machineBodyAnimation?.SetMachineSkin(machineLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        animationController?.SetMachineSkin(ingredientLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void ShowCooking()
    {
        Play("idle");
        machineBodyAnimation?.PlayAnimation("off", false);
    }

    protected override void ShowFinished()
    {
        machineBodyAnimation?.PlayAnimation("on", false);
        Play("lv2");
    }
}
