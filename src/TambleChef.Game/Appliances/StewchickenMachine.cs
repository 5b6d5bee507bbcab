using System.Collections;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>The stew pot: an animated body, one food animation ahead of the others, and "lv4" when burned.</summary>
public class StewchickenMachine : BurnableMachine
{
    public MachineAnimationController? machineBodyAnimation;
    public SpriteRenderer? machineBody;
    public Sprite?[] machineBodiesSprites = new Sprite?[3];

    protected override bool ClosesTapAreaOnFill => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel)
    {
        machineBodyAnimation?.SetMachineSkin(machineLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        animationController?.SetMachineSkin(ingredientLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (machineBody is not null && machineLevel >= 1 && machineLevel <= machineBodiesSprites.Length)
        {
            machineBody.Sprite = machineBodiesSprites[machineLevel - 1];
        }
    }

    protected override void ShowCooking()
    {
        machineBodyAnimation?.PlayAnimation("lv1", true);
        Play("lv2");
    }

    protected override void ShowFinished()
    {
        machineBodyAnimation?.PlayAnimation("lv2", true);
        StartRoutine(SettleBody());
        Play("lv3");
    }

    protected override void ShowBurned() => Play("lv4");

    // Not cancelled: a dish served within the half second still sees the body settle.
    private IEnumerator SettleBody()
    {
        yield return Wait.Seconds(0.5f);
        machineBodyAnimation?.PlayAnimation("idle_2", false);
    }
}
