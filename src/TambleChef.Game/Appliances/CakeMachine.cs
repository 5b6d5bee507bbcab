using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>The cake oven: its skin follows the appliance level, and it stays tappable while it bakes.</summary>
public class CakeMachine : BurnableMachine
{
    protected override bool ClosesTapAreaOnFill => false;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(machineLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
