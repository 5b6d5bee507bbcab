using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>The ice-cream machine: a tap starts a cook; its finishing sound plays at the work end and again when it lands.</summary>
public class IceCreamMachine : TapCookMachine
{
    public SpriteRenderer? machineBody;
    public Sprite?[] machineBodiesSprites = new Sprite?[3];

    protected override void SetUpLooks(int machineLevel, int ingredientLevel)
    {
        if (machineBody is not null && MachineParts.ByLevel(machineBodiesSprites, machineLevel) is { } body)
        {
            machineBody.Sprite = body;
        }

        animationController?.SetMachineSkin(MachineParts.Skin(ingredientLevel));
    }

    protected override void ShowWorkEnd()
    {
        PlayAudio(completeSfx, false);
        animationController?.PlayAnimation("lv4", false);
    }
}
