using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>What the tutorial variants of a level scene add: customers placed by hand and dishes set out on plates.</summary>
public static class TutorialSceneKit
{
    /// <summary>Runs a level scene as its tutorial: the level loop waits for the script, and spawning trims its waves.</summary>
    public static void TutorialMode(LevelFrame frame, CustomerFactory customers)
    {
        frame.Controller.isTut = true;
        customers.isTut = true;
    }

    /// <summary>A customer standing near its seat, who walks there and orders when its object is active.</summary>
    public static CustomerController PlaceCustomer(CustomerFactory customers, int customerId, int seatIndex,
        Vector3 start, int[] orders, bool active = true)
    {
        var customer = EngineObject.Instantiate(LevelSceneKit.BuildCustomerTemplate(customerId), customers.Transform);
        customer.Name = "TutorialCustomer" + customerId;
        customer.Transform.Position = start;
        customer.isTut = true;
        customer.seatTarget = customers.seats[seatIndex];
        customer.exitTarget = customers.spawnPos[0];
        customer.foodOrders = [.. orders];
        customer.GameObject.SetActive(active);
        return customer;
    }

    /// <summary>Sets a dish out on the plate when the scene opens.</summary>
    public static TutorialPlateSetUp SetOut(ServePlateController plate, int foodId)
    {
        var setUp = plate.GameObject.AddComponent<TutorialPlateSetUp>();
        setUp.plate = plate;
        setUp.foodId = foodId;
        return setUp;
    }
}
