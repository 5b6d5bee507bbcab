using TambleChef.Engine.Objects;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A one-cup drink unit: makes one drink at a time and starts the next as soon as one is served.</summary>
public class WaterMachine : DrinkMachine
{
    /// <summary>Where the served drink is made.</summary>
    public Transform? coffeeSpawnPos;

    protected override void WhileReady()
    {
        if (AutoServeChosen && ServeFood())
        {
            MachineParts.ShowEffect(autoServeEffect, Transform.Position);
        }
    }

    /// <summary>Hands the ready drink to the least patient waiting customer who wants it, then starts the next.</summary>
    public override bool ServeFood()
    {
        if (!isPlaying || state != MachineStates.Completed || !LevelLinks.CustomerWants(foodId))
        {
            return false;
        }

        var drink = FoodFactory.Instance?.SpawnFoodById(foodId, coffeeSpawnPos ?? Transform);
        if (drink is null)
        {
            // No template of this drink in the scene: nothing to hand over, so the drink stays ready.
            return false;
        }

        drink.GameObject.SetActive(false);
        state = MachineStates.Standby;
        LevelLinks.ServeToCustomer(drink);
        drink.DisposeFood();
        PlayAudio(foodServeSfx, false);
        FillIngredent();
        return true;
    }
}
