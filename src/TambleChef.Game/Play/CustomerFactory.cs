/*
 * Turns the level's wave text into seated customers and routes dishes to them. SpawnWave or
 * SpawnAdditionWave starts SpawnLoop, which builds the orders, picks a seat, times the walk and
 * calls SpawnCustomer. A customer stays in activeCustomers until DisposeCustomer moves it to
 * customersPool, where SpawnCustomer can find it again. A seat goes from freeSeats to reservedSeat
 * to the customer, and comes back through ReleaseSeat. GameController reads isWorking and
 * hasNoMoreWaves to decide whether to ask for another wave or end the level.
 */
using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// The level's customer spawner and dish router: seats one customer per interval on a random free seat,
/// reuses customers that walked out, and hands a served dish to the least patient customer who wants it.
/// </summary>
public class CustomerFactory : Behaviour
{
    public Transform[] seats = Array.Empty<Transform>();
    public Transform[] spawnPos = Array.Empty<Transform>();
    public CustomerController[] customerTemplates = Array.Empty<CustomerController>();
    public List<Transform> freeSeats = new();
    public List<CustomerController> customersPool = new();
    public List<CustomerController> activeCustomers = new();
    public int[] customerIds = Array.Empty<int>();
    public bool isTut;
    public bool isWorking;
    public bool isViolate;
    public bool isEvent;
    public bool isPuddingActive;

    /// <summary>Set once a wave text could not be read: the level gets no further waves.</summary>
    public bool hasNoMoreWaves;

    // The seat chosen by the running loop but not yet given to a customer.
    private Transform? reservedSeat;

    public static CustomerFactory? Instance => SceneInstance<CustomerFactory>.Get();

    protected override void Start()
    {
        if (!SceneInstance<CustomerFactory>.TryRegister(this))
        {
            Destroy(GameObject);
            return;
        }

        // A copy, because seats leave and rejoin freeSeats during play while the seats array must
        // keep the full set.
        freeSeats = new List<Transform>(seats);
        customersPool = new List<CustomerController>();
        activeCustomers = new List<CustomerController>();
        customerIds = new int[customerTemplates.Length];
        for (var i = 0; i < customerTemplates.Length; i++)
        {
            customerIds[i] = customerTemplates[i].customerId;
        }
    }

    /// <summary>
    /// Does not stop a loop that is already running, so the caller must check isWorking first, as
    /// GameController.CanSpawnNewWave does.
    /// </summary>
    public void SpawnWave()
    {
        if (hasNoMoreWaves)
        {
            return;
        }

        StartRoutine(SpawnLoop(false, 0));
    }

    public void SpawnAdditionWave(int numberOfCustomer)
    {
        // A stopped routine never reaches its own last lines, so the seat it held and isWorking
        // have to be put right here before the new loop starts.
        StopAllRoutines();
        GiveBackReservedSeat();
        isWorking = false;
        if (hasNoMoreWaves)
        {
            return;
        }

        StartRoutine(SpawnLoop(true, numberOfCustomer));
    }

    public void StopSpawn()
    {
        isWorking = false;
        // A loop waiting to seat its next customer is dropped here, and the seat it held is free again.
        StopAllRoutines();
        GiveBackReservedSeat();
        // Runs backwards so that a customer leaving the list during the call does not shift the
        // ones still to be visited.
        for (var i = activeCustomers.Count - 1; i >= 0; i--)
        {
            activeCustomers[i].StopCustomer();
        }

        activeCustomers.Clear();
    }

    private IEnumerator SpawnLoop(bool isLimitCustomer, int limitCustomers)
    {
        isWorking = true;
        var level = LevelServices.CurrentLevel;
        OrderFactory? orderSet = null;
        // C# forbids yield return inside a try that has a catch, so just the order building is
        // guarded and its outcome is tested afterwards.
        try
        {
            orderSet = BuildOrders(level);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or IndexOutOfRangeException
                                      or NullReferenceException or ArgumentException)
        {
            Log.Error("Cant build the customer wave: " + e.Message);
        }

        if (orderSet is null || level is null)
        {
            // The same text would fail again, so this flag turns later SpawnWave and
            // SpawnAdditionWave calls into no-ops and lets GameController.OutOfCustomers end a
            // stage limited by customers.
            hasNoMoreWaves = true;
            isWorking = false;
            yield break;
        }

        var orders = orderSet.orders;
        var currentCustomer = 0;
        // An addition wave is capped by the orders there are: a limit of 3 gives 3 customers from
        // 10 orders, but 2 from 2.
        var totalCustomer = isLimitCustomer ? Math.Min(limitCustomers, orders.Length) : orders.Length;

        while (currentCustomer < totalCustomer && isWorking)
        {
            // Two spawn points are needed because the one not used for entering becomes the exit.
            // While no seat is free the loop retries after a second without advancing
            // currentCustomer, so no order is skipped.
            if (freeSeats.Count == 0 || spawnPos.Length < 2)
            {
                yield return Wait.Seconds(1f);
                continue;
            }

            float spawnInterval = level.GetCustomerAppearInterval();
            // The seat is chosen before the wait because the walking time depends on its distance.
            // Taking it out of freeSeats and noting it in reservedSeat lets a stop during the wait
            // give it back.
            var freeSeat = freeSeats[Rng.Range(0, freeSeats.Count)];
            freeSeats.Remove(freeSeat);
            reservedSeat = freeSeat;
            var index = Rng.Range(0, 100) < 51 ? 1 : 0;
            var moveTime = CalculateCustomerMoveTime(spawnPos[index].Position, freeSeat.Position, level.GetCustomerSpeed());

            // Starts the walk early enough to arrive on the interval. With an interval of 5 s and
            // a walk of 2 s it waits 3 s here and 1 + 1 s after spawning; with a walk of 6 s it
            // skips this wait and spends 4 + 1 s below. Both cycles last 5 s.
            if (moveTime < spawnInterval)
            {
                yield return Wait.Seconds(spawnInterval - moveTime);
            }

            // From here the customer owns the seat, so a later stop must not hand it back through
            // reservedSeat.
            reservedSeat = null;
            SpawnCustomer(spawnPos[index], spawnPos[1 - index], freeSeat, orders[currentCustomer]);
            currentCustomer++;

            yield return Wait.Seconds(moveTime < spawnInterval ? moveTime - 1f : spawnInterval - 1f);
            yield return Wait.Seconds(1f);
        }

        isWorking = false;
    }

    private OrderFactory BuildOrders(LevelData? level)
    {
        if (level is null)
        {
            throw new InvalidOperationException("No current level");
        }

        var stagesCleared = LevelServices.GetLevelState(level.chapter, level.id);
        var highest = level.waves is { Length: > 5 } ? LevelServices.GetHighestLevel(level.chapter) : 1;
        // With more than five waves the choice is made without the level's current wave, which is
        // passed as null; with five or fewer, highest stays 1 and GetCurrentWave supplies the
        // text.
        var (wave, trim) = WaveSelection.Choose(level.waves, level.chapter, stagesCleared, highest,
            level.waves is { Length: > 5 } ? null : level.GetCurrentWave(), isTut);
        return new OrderFactory(wave ?? "", level.GetFoodSpawnPercent() ?? "", trim);
    }

    public void SpawnCustomer(Transform spawnPos, Transform exitPos, Transform seat, int[] productIds)
    {
        if (!isWorking || customerIds.Length == 0)
        {
            return;
        }

        // Prefers ids that no active customer has: with ids 1, 2, 3 and customer 1 active, the
        // pick is 2 or 3. When every id is active, duplicates are allowed and the pick comes from
        // the full list.
        var candidates = new List<int>();
        foreach (var id in customerIds)
        {
            if (!activeCustomers.Exists(c => c.customerId == id))
            {
                candidates.Add(id);
            }
        }

        var pick = candidates.Count > 0
            ? candidates[Rng.Range(0, candidates.Count)]
            : customerIds[Rng.Range(0, customerIds.Length)];

        var pooled = customersPool.Find(c => c.customerId == pick);
        if (pooled is not null)
        {
            // Moved between the lists before Init, so the customer already counts as active while
            // it sets itself up.
            activeCustomers.Add(pooled);
            customersPool.Remove(pooled);
            pooled.Init(spawnPos, exitPos, seat, productIds, isPuddingActive, isEvent);
            return;
        }

        CustomerController? template = null;
        foreach (var t in customerTemplates)
        {
            if (t.customerId == pick)
            {
                // There is no break, so the last template with the picked id wins.
                template = t;
            }
        }

        if (template is not null)
        {
            activeCustomers.Add(template.Spawn(spawnPos, exitPos, seat, productIds, isPuddingActive, isEvent));
        }
    }

    /// <summary>
    /// A distance of 6 at speed 2 gives 3 seconds. Speed must be above zero, since float division
    /// by zero yields infinity or NaN instead of throwing.
    /// </summary>
    public static float CalculateCustomerMoveTime(Vector3 spawnPos, Vector3 targetPos, float speed) =>
        Vector3.Distance(spawnPos, targetPos) / speed;

    public bool CheckFood(int foodId)
    {
        foreach (var customer in activeCustomers)
        {
            if (customer.CheckFood(foodId))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Gives a dish to the waiting customer with the least patience left who wants it; none when nobody does.</summary>
    public void ServeFood(Food food) => ServeDish(food.FoodId, food.GetFoodValue, food.Transform.Position);

    /// <summary>The serving rule with the dish given by its id, value and position.</summary>
    public CustomerController? ServeDish(int foodId, Func<bool, int> foodValue, Vector3 foodPosition)
    {
        // The list is sorted in place by remaining patience, so the first customer who accepts the
        // dish is the least patient one who wants it. Returning straight after serving also keeps
        // the loop from continuing over a list that serving may have changed.
        SortByPatience();
        foreach (var customer in activeCustomers)
        {
            if (customer.CheckFood(foodId))
            {
                customer.ServeDish(foodId, foodValue, foodPosition);
                return customer;
            }
        }

        return null;
    }

    public CustomerController? GetCustomerHasShortestWaitime()
    {
        if (activeCustomers.Count == 0)
        {
            return null;
        }

        SortByPatience();
        return activeCustomers.Find(c => c.isWaiting);
    }

    public void OnPuddingActive()
    {
        // Kept as a flag as well as sent to the active customers, because SpawnCustomer passes it
        // to those who arrive later.
        isPuddingActive = true;
        isViolate = false;
        foreach (var customer in activeCustomers)
        {
            customer.OnPuddingActive();
        }
    }

    public void OnPuddingDeactive()
    {
        isPuddingActive = false;
        foreach (var customer in activeCustomers)
        {
            customer.OnPuddingDeactive();
        }
    }

    /// <summary>
    /// Posts one violation until OnPuddingActive clears isViolate, however many customers report
    /// one.
    /// </summary>
    public void SendMessageOnCondition3Violate(Vector3 customerPosstion)
    {
        if (isViolate)
        {
            return;
        }

        isViolate = true;
        LevelServices.Vibrate(false);
        var condition = LevelServices.CurrentLevel?.ConditionType() ?? 0;
        LevelServices.Post(CookingMessageType.OnConditionViolate, condition, customerPosstion);
    }

    /// <summary>
    /// Adds without looking for duplicates, so a seat must be released once per customer, or two
    /// customers could be given the same place.
    /// </summary>
    public void ReleaseSeat(Transform seat, CustomerController customer) => freeSeats.Add(seat);

    /// <summary>
    /// Must not be called from inside a foreach over activeCustomers, because removing an entry
    /// invalidates the enumeration.
    /// </summary>
    public void DisposeCustomer(CustomerController customer)
    {
        customersPool.Add(customer);
        activeCustomers.Remove(customer);
    }

    private void GiveBackReservedSeat()
    {
        if (reservedSeat is not null)
        {
            freeSeats.Add(reservedSeat);
            reservedSeat = null;
        }
    }

    // Stable: customers of equal patience keep their order.
    private void SortByPatience()
    {
        // Insertion sort, because List.Sort does not keep equal items in order. The strict
        // comparison stops at equals: patience 5, 3a, 3b becomes 3a, 3b, 5.
        for (var i = 1; i < activeCustomers.Count; i++)
        {
            var current = activeCustomers[i];
            var j = i - 1;
            while (j >= 0 && activeCustomers[j].remainTime > current.remainTime)
            {
                activeCustomers[j + 1] = activeCustomers[j];
                j--;
            }

            activeCustomers[j + 1] = current;
        }
    }
}
