using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// Pours as many glasses as its upgrade level and keeps them standing in front of it; a tap serves one glass and
/// starts a new pour.
/// </summary>
public class WineMachine : DrinkMachine
{
    /// <summary>The glasses standing in front of it; an empty place holds none.</summary>
    public Food?[] foods = new Food?[3];

    public Transform?[] foodSpawnPos = new Transform?[3];
    public int machineLevel;

    /// <summary>Set when a pour completes: the completed appliance keeps its places filled.</summary>
    public bool isReady;

    protected override IEnumerator SetUp()
    {
        isReady = true;
        machineLevel = MachineParts.MachineLevel(id, isEvent);
        return base.SetUp();
    }

    protected override void OnTapDown() => ServeFood();

    protected override void Poured() => isReady = true;

    protected override void WhileReady()
    {
        if (!isReady)
        {
            return;
        }

        for (var i = 0; i < Places; i++)
        {
            if (foods[i] is null && i < foodSpawnPos.Length && foodSpawnPos[i] is { } place)
            {
                foods[i] = FoodFactory.Instance?.SpawnFoodById(foodId, place);
            }

            if (AutoServeChosen && ServeFood())
            {
                isReady = false;
                MachineParts.ShowEffect(autoServeEffect, Transform.Position);
            }
        }

        animationController?.PlayAnimation("idle", false);
    }

    /// <summary>Serves the first standing glass to a customer who wants it and starts the pour again.</summary>
    public override bool ServeFood()
    {
        if (!isPlaying || !LevelLinks.CustomerWants(foodId))
        {
            return false;
        }

        var place = -1;
        for (var i = 0; i < Places; i++)
        {
            if (foods[i] is not null)
            {
                place = i;
                break;
            }
        }

        if (place < 0)
        {
            return false;
        }

        if (foods[place]!.OnClick())
        {
            PlayAudio(foodServeSfx, false);
            foods[place] = null;
        }

        state = MachineStates.Standby;
        FillIngredent();
        return true;
    }

    private int Places => Math.Min(machineLevel, foods.Length);
}
