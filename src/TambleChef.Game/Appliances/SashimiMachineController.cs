using System.Numerics;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// The sashimi counter: its cutting animation spans the whole work time, and on a no-burn stage it reports
/// every burn itself. Its second chance restores the food like the others'.
/// </summary>
public class SashimiMachineController : BurnableMachine
{
    public Sprite?[] machineSprites = new Sprite?[3];
    public SpriteRenderer? machineSprite;

    protected override bool ReadsEventData => true;

    protected override bool ReportsBurnFirst => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        ShowBodyAndFoodSkin(machineSprite, machineSprites, machineLevel, ingredientLevel);

    // The cutting animation is 8 s long.
    protected override void ShowCooking() =>
        animationController?.PlayAnimation("lv1", true, workDuration > 0f ? 8f / workDuration : 1f);

    protected override void ReportBurn(int conditionType, Vector3 position)
    {
        if (conditionType == 1)
        {
            LevelLinks.Post(CookingMessageType.OnConditionViolate, conditionType, position);
        }
        else
        {
            base.ReportBurn(conditionType, position);
        }
    }
}
