using System.Numerics;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// The tea appliance: waits at its spot, moves onto the first empty plate and brews there. A tap serves the first
/// tea on its plates to a customer who wants one and starts brewing again.
/// </summary>
public class KouchaMachineController : SelfFillingMachine
{
    public const int NoPlate = 9;

    public int plateIndex = NoPlate;
    public Vector3 defaultKouchaPos = new(6.179f, -1.083f, -0.001f);

    /// <summary>The first shown plate without a dish, kept in <see cref="plateIndex"/>; 9 when there is none.</summary>
    public int GetReadyMachine()
    {
        for (var i = 0; i < plates.Length; i++)
        {
            if (MachineParts.Shown(plates[i]) && plates[i].activeFood is null)
            {
                plateIndex = i;
                return i;
            }
        }

        return NoPlate;
    }

    protected override float WorkTimeDivisor() => Math.Max(1, MachineParts.MachineLevel(id, false));

    protected override void SetUpLooks(int machineLevel, int ingredientLevel) =>
        animationController?.SetMachineSkin(MachineParts.Skin(machineLevel));

    public override bool FillIngredent()
    {
        var ready = GetReadyMachine();
        if (ready == NoPlate)
        {
            return false;
        }

        return base.FillIngredent();
    }

    protected override void BeforeCook() => Transform.Position = plates[plateIndex].Transform.Position;

    protected override void ShowWorkEnd() => animationController?.PlayAnimation("lv1", false);

    protected override void Store()
    {
        PlayAudio(completeSfx, false);
        if (plateIndex >= 0 && plateIndex < plates.Length)
        {
            plates[plateIndex]?.StoreCookedFood(foodId);
        }

        ShowStored();
    }

    protected override void WhileIdle()
    {
        Transform.Position = defaultKouchaPos;
        if (GetReadyMachine() != NoPlate)
        {
            FillIngredent();
        }
    }

    /// <summary>The tea tap: no bounce, and it works after the level's end too.</summary>
    protected override void OnTapDown()
    {
        if (!LevelLinks.CustomerWants(foodId))
        {
            return;
        }

        ServePlateController? holding = null;
        foreach (var plate in plates)
        {
            if (plate?.activeFood is not null)
            {
                holding = plate;
                break;
            }
        }

        if (holding is null)
        {
            return;
        }

        if (holding.activeFood!.OnClick())
        {
            holding.activeFood = null;
        }

        // Any brew under way is dropped: the teapot starts again on the first empty plate.
        state = MachineStates.Standby;
        FillIngredent();
    }
}
