using TambleChef.Engine.Input;

namespace TambleChef.Game.Appliances;

/// <summary>The lobster pot: a capsule tap area, tappable while it cooks, and a long window.</summary>
public class LobsterMachine : BurnableMachine
{
    protected override bool ClosesTapAreaOnFill => false;

    protected override bool SlowFood => true;

    public CapsuleCollider2D? capsuleCollider2D => tapArea as CapsuleCollider2D;

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(ingredientLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
