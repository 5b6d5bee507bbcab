using System.Numerics;

namespace TambleChef.Game.Appliances;

/// <summary>An appliance whose cook the player starts with a tap; the finished food fills every empty shown plate.</summary>
public abstract class TapCookMachine : PlateCookMachine
{
    public Vector3 originScale;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        SetUpFromSave();
    }

    /// <summary>Bounces and starts a cook; a tap while cooking only bounces.</summary>
    protected override void OnTapDown()
    {
        if (!isPlaying || !isMachineUnlock)
        {
            return;
        }

        MachineParts.Bounce(Transform, originScale, 1.05f, 0.1f, MachineParts.TapKey("Machine"));
        FillIngredent();
    }
}
