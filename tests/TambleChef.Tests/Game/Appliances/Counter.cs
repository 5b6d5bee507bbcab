using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>
/// A kitchen on restaurant 1's records with a row of seats in front, customers placed by hand with chosen orders and
/// patience, and room for test appliances and ingredients added to the restaurant's records before the first frame.
/// </summary>
internal sealed class Counter : IDisposable
{
    private static readonly Vector3[] SeatPositions = [new(-4f, 4f, 0f), new(-1.5f, 4f, 0f), new(1.5f, 4f, 0f), new(4f, 4f, 0f)];
    private int nextSeat;

    public Counter(int levelId = 1, int conditionType = 0)
    {
        K = new Kitchen(levelId, conditionType);
        Products = LevelSceneKit.BuildProductFactory(K.Root.Transform, Kitchen.Restaurant1Dishes);
        Customers = LevelSceneKit.BuildCustomerFactory(K.Root.Transform, SeatPositions, new Vector3(-10f, 4f, 0f),
            new Vector3(10f, 4f, 0f), [1, 2, 3, 4, 5]);
    }

    public Kitchen K { get; }

    public ProductFactory Products { get; }

    public CustomerFactory Customers { get; }

    public Transform Root => K.Root.Transform;

    private RestaurantData Restaurant => K.Data.restaurantDatas[0];

    /// <summary>An appliance record of the test's own.</summary>
    public Counter Machine(int id, float workTime, int[]? counts = null, int unlock = 1, int level = 1)
    {
        Restaurant.machines =
        [
            .. Restaurant.machines,
            new MachineData
            {
                id = id, unlock = unlock, machineCounts = counts ?? [1, 2, 3], workTimes = [workTime, workTime, workTime],
                upgradePrices = [0, 10, 20], rewardExps = [0, 1, 2],
            },
        ];
        if (level != 1)
        {
            K.Data.SetMachineLevel(id, level);
        }

        return this;
    }

    public Counter Ingredient(int id, int unlock = 1, int gold = 5)
    {
        Restaurant.ingredients =
        [
            .. Restaurant.ingredients,
            new IngredientData { id = id, level = 1, unlock = unlock, golds = [gold, gold, gold], upgradePrices = [0, 10, 20], rewardExps = [0, 1, 2] },
        ];
        return this;
    }

    /// <summary>A dish template more in the pool; <paramref name="drink"/> for drinks handed over by their appliance.</summary>
    public Counter Dish(FoodBaseData dish, bool drink = false)
    {
        K.Foods.foodTemplates = [.. K.Foods.foodTemplates, KitchenKit.BuildDishTemplate(dish, drink)];
        return this;
    }

    public ServePlateController Plate(float x) => K.Plate(x);

    public ServePlateController[] Plates(int count) => Enumerable.Range(0, count).Select(i => K.Plate(-3f + 1.5f * i)).ToArray();

    /// <summary>
    /// A customer placed by hand at the next seat with these orders; <paramref name="patience"/> is the share of its
    /// 30 s it starts with.
    /// </summary>
    public CustomerController Customer(float patience, params int[] orders)
    {
        var seat = Customers.seats[nextSeat++];
        var customer = EngineObject.Instantiate(Customers.customerTemplates[nextSeat % Customers.customerTemplates.Length], Customers.Transform);
        customer.isTut = true;
        customer.waitTimePercent = patience;
        customer.seatTarget = seat;
        customer.exitTarget = Customers.spawnPos[0];
        customer.foodOrders = [.. orders];
        customer.Transform.Position = seat.Position;
        return customer;
    }

    /// <summary>Steps until every given customer sits and waits.</summary>
    public void Seat(params CustomerController[] customers)
    {
        for (var i = 0; i < 600 && !customers.All(c => c.isWaiting); i++)
        {
            K.T.Step();
        }

        Assert.All(customers, c => Assert.True(c.isWaiting));
    }

    public Counter Start()
    {
        K.Start();
        return this;
    }

    public void Seconds(double seconds) => K.Seconds(seconds);

    public void Step(int frames = 1) => K.T.Step(frames);

    public void Tap(Component target) => K.Tap(target);

    /// <summary>Ends the level as its controller does.</summary>
    public void EndLevel() => LevelServices.Post(CookingMessageType.OnGameEnd);

    public void Dispose() => K.Dispose();
}
