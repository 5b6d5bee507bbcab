using TambleChef.Engine.Objects;

namespace TambleChef.Game.Appliances;

/// <summary>Shows as many units of an appliance as its upgrade level gives, with lock covers on the rest.</summary>
public class CroissantMachineSpriteController : Behaviour
{
    public Machine[] croissantMachines = [];
    public GameObject?[] crepeLockSprites = [];

    protected override void Start()
    {
        if (croissantMachines.Length == 0 || croissantMachines[0] is null)
        {
            return;
        }

        var (unlocked, count) = UnitCount.Of(croissantMachines[0].id);
        for (var i = 0; i < croissantMachines.Length; i++)
        {
            croissantMachines[i]?.GameObject.SetActive(unlocked && i < count);
        }

        UnitCount.ShowLocks(crepeLockSprites, unlocked, count);
    }
}
