/*
 * Dresses a tap-started cook in two animated bodies: machineBody is skinned by the appliance level
 * and the food body by the ingredient level, and both change animation together when a cook starts
 * and when food is stored.
 */
namespace TambleChef.Game.Appliances;

/// <summary>The curry pot: a tap starts a cook, with a second animated body.</summary>
public class CurryMachine : TapCookMachine
{
    public MachineAnimationController? machineBody;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel)
    {
        machineBody?.SetMachineSkin(MachineParts.Skin(machineLevel));
        animationController?.SetMachineSkin(MachineParts.Skin(ingredientLevel));
    }

    protected override void ShowCookStart()
    {
        animationController?.PlayAnimation("lv1", true);
        machineBody?.PlayAnimation("lv1", false);
    }

    protected override void ShowStored()
    {
        animationController?.PlayAnimation("idle", false);
        machineBody?.PlayAnimation("idle", false);
    }
}
