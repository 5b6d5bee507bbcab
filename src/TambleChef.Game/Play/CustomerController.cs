/*
 * Runs a customer's visit as a chain of routines: Act walks it to the seat, waits while patience
 * and orders last, then leads it out and hands it back to the customer factory. Dishes arrive
 * beside that chain: ServeDish starts its own routine, which removes the order, pays and refills
 * patience, and Waiting ends once foodOrders is empty. The two sides share foodOrders,
 * activeProducts and remainTime. Init must set the seat, exit and orders before Act starts; a
 * tutorial customer has them set beforehand and starts from SeatByHand. StopCustomer cuts the
 * chain short and goes straight to leaving.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// One customer: walks to a seat, shows its orders, loses patience, takes dishes and pays, then leaves
/// happy or not. Customers are pooled by the customer factory and reused.
/// </summary>
public class CustomerController : Behaviour
{
    /// <summary>
    /// Item id that doubles a dish's value in _ServeFood while the item is active.
    /// </summary>
    private const int DoubleCoin = 110000;

    public int customerId = 100;
    /// <summary>
    /// Seconds of patience left. It counts down from waitTime, and the ratio of the two drives the
    /// wait bar, the mood and the heart.
    /// </summary>
    public float remainTime;
    public float speed = 2f;
    public float waitTime = 15f;
    public List<int> foodOrders = new();
    public bool isTut;
    /// <summary>
    /// Share of the patience a tutorial customer starts with: 0.5 of its 30 s gives 15 s. Other
    /// customers start with all of it.
    /// </summary>
    public float waitTimePercent = 1f;
    public Transform[] productsPos = Array.Empty<Transform>();
    public GameObject? orderBoard;
    public GameObject? heartIcon;
    public GameObject? tickIcon;
    public Transform? seatTarget;
    public Transform? exitTarget;
    /// <summary>
    /// Icons of the open orders. It can be shorter than foodOrders, since an order whose slot or
    /// icon is missing gets no entry; foodOrders decides whether the customer is done.
    /// </summary>
    public List<Product> activeProducts = new();
    public bool isWaiting;
    public bool isUnderPuddingEffect;
    public bool isLeaving;
    public bool isEvent;
    public CustomerAnimationController? animationController;
    public SeatController? currentSeat;
    public GameObject? puddingEffectTemplate;
    public GameObject? puddingEffect;
    public GameController? gameController;
    public ComboBarController? comboBar;

    protected override void Start()
    {
        if (isTut)
        {
            StartRoutine(SeatByHand());
            return;
        }

        FindSceneParts();
    }

    /// <summary>Copies this template and starts the copy's life.</summary>
    public CustomerController Spawn(Transform spawnPos, Transform exitPos, Transform target, int[] foods,
        bool isPuddingActive, bool isEvent)
    {
        var copy = Instantiate(this);
        copy.Init(spawnPos, exitPos, target, foods, isPuddingActive, isEvent);
        return copy;
    }

    /// <summary>Starts the life of a new or reused customer.</summary>
    public void Init(Transform spawnPos, Transform exitPos, Transform target, int[] foods, bool isPuddingActive,
        bool isEvent)
    {
        seatTarget = target;
        exitTarget = exitPos;
        Transform.Position = spawnPos.Position;
        // Made active before Act starts, because a customer comes back from the pool inactive and
        // routines stop with an inactive object.
        GameObject.SetActive(true);

        var level = LevelServices.CurrentLevel;
        waitTime = level?.GetCustomerWaitTime() ?? waitTime;
        speed = level?.GetCustomerSpeed() ?? speed;

        // A copy, because serving removes entries and the caller's array must stay whole.
        foodOrders = new List<int>(foods);
        activeProducts = new List<Product>();

        TakeSeatParts();

        isUnderPuddingEffect = isPuddingActive;
        if (isUnderPuddingEffect)
        {
            OnPuddingActive();
        }

        this.isEvent = isEvent;
        StartRoutine(Act());
    }

    /// <summary>
    /// False while walking in or out, so a dish is matched only to a seated customer. The orders
    /// are open as soon as isWaiting is set.
    /// </summary>
    public bool CheckFood(int foodId) => isWaiting && foodOrders.Contains(foodId);

    public void ServeFood(Food food) => ServeDish(food.FoodId, food.GetFoodValue, food.Transform.Position);

    /// <summary>
    /// Starts the serving routine for a dish: its id, its value (asked with the event flag) and its world position
    /// are read at once, so the caller may return the dish to its pool right after.
    /// </summary>
    public void ServeDish(int foodId, Func<bool, int> foodValue, Vector3 foodPosition) =>
        StartRoutine(_ServeFood(foodId, foodValue(isEvent), foodPosition));

    public void StopCustomer()
    {
        if (isLeaving)
        {
            return;
        }

        remainTime = 0f;
        // Ends Act as well; otherwise it would go on to run Leave a second time and release the
        // seat twice.
        StopAllRoutines();
        StartRoutine(Leave());
    }

    public void OnUseSecondChance()
    {
        // A customer already on its way out stays gone: refilling it would seat it again on a freed seat.
        if (isLeaving)
        {
            return;
        }

        // With no current level this refills to the customer's own waitTime.
        waitTime = remainTime = LevelServices.CurrentLevel?.GetCustomerWaitTime() ?? waitTime;
        isLeaving = false;
        isWaiting = true;
    }

    public void OnIceCreamActive()
    {
        animationController?.PlayAnimation("happy", true);
        // Only refills the patience, which goes on falling; the pudding also holds it still.
        remainTime = waitTime;
    }

    public void OnPuddingActive()
    {
        if (puddingEffectTemplate is not null)
        {
            puddingEffect = Instantiate(puddingEffectTemplate, Transform.Position + new Vector3(0f, 4f, 0f),
                Quaternion.Identity, Transform);
        }

        // While this is set, Waiting skips the countdown, so patience stays full until
        // OnPuddingDeactive.
        isUnderPuddingEffect = true;
        remainTime = waitTime;
    }

    public void OnPuddingDeactive()
    {
        if (puddingEffect is not null)
        {
            Destroy(puddingEffect);
            puddingEffect = null;
        }

        isUnderPuddingEffect = false;
    }

    public Product? GetFirstProductOrder() => activeProducts.Count > 0 ? activeProducts[0] : null;

    private IEnumerator SeatByHand()
    {
        GameObject.SetActive(true);
        speed = 2.75f;
        waitTime = 30f;
        activeProducts = new List<Product>();
        TakeSeatParts();
        isUnderPuddingEffect = false;
        // Foods, seat and exit are not set here: they must already be on the scene object, as no
        // Init runs for it.
        StartRoutine(Act());
        yield return null;
        var factory = CustomerFactory.Instance;
        if (factory is not null)
        {
            // Entered by hand, since this customer did not come from the factory. Taking its seat
            // off the free list keeps the seat from being given to another while it is occupied.
            factory.activeCustomers.Add(this);
            if (seatTarget is not null)
            {
                factory.freeSeats.Remove(seatTarget);
            }
        }

        FindSceneParts();
    }

    private void FindSceneParts()
    {
        comboBar ??= FindObjectOfType<ComboBarController>();
        gameController ??= FindObjectOfType<GameController>();
    }

    private void TakeSeatParts()
    {
        animationController = GetComponent<CustomerAnimationController>();
        currentSeat = seatTarget?.GetComponent<SeatController>();
        // A seat without a SeatController leaves the board, icons and slots the customer already
        // has.
        if (currentSeat is not null)
        {
            productsPos = currentSeat.productsPos;
            orderBoard = currentSeat.orderBoard;
            heartIcon = currentSeat.heartIcon;
            tickIcon = currentSeat.tickIcon;
        }
    }

    private IEnumerator Act()
    {
        yield return StartRoutine(TakeASeat());
        yield return StartRoutine(Waiting());
        yield return StartRoutine(Leave());
    }

    private IEnumerator MoveToTarget(Transform target)
    {
        do
        {
            Transform.Position = MoveTowards(Transform.Position, target.Position, Time.DeltaTime * (speed + 0.01f));
            // Moves at least one step, then stops within 0.1 units of the target, measured along X
            // only, so a difference in height cannot keep the customer walking.
            yield return null;
        }
        while (Sq(Transform.Position.X - target.Position.X) > 0.01f);
    }

    private IEnumerator TakeASeat()
    {
        isLeaving = false;
        isWaiting = false;
        yield return null;

        // Faces the other way when the exit lies left of the world's centre line.
        animationController?.SetSkeletonState(exitTarget is not null && exitTarget.Position.X < 0f);
        animationController?.PlayAnimation("move", true);
        if (seatTarget is not null)
        {
            yield return StartRoutine(MoveToTarget(seatTarget));
        }

        tickIcon?.SetActive(false);
        orderBoard?.SetActive(true);
        currentSeat?.UpdateWaitBar(1f);
        if (ObjectiveType == StageRules.ObjectiveHearts && heartIcon is not null)
        {
            heartIcon.SetActive(true);
            Post(CookingMessageType.HeartGoal, heartIcon.Transform.Position);
        }
        else
        {
            heartIcon?.SetActive(false);
        }

        animationController?.PlayAnimation("idle", true);
        animationController?.PlayAppearAudioClip();
        currentSeat?.Play("Appear");
        yield return Wait.Seconds(0.3f);

        // Set only after the walk and the board's 0.3 s appearance, so neither costs patience.
        remainTime = isTut ? waitTime * waitTimePercent : waitTime;
        isWaiting = true;

        var factory = ProductFactory.Instance;
        var n = foodOrders.Count;
        for (var i = 0; i < n; i++)
        {
            // The slot depends on the number of orders as well as the index, so n is taken once
            // before the loop and stays fixed while the icons are placed.
            var slot = GetProductPos(i, n);
            if (slot is null || factory is null)
            {
                continue;
            }

            var icon = factory.SpawnProductById(foodOrders[i], slot.Position, slot);
            if (icon is null)
            {
                continue;
            }

            icon.GetComponent<FoodAnimatorController>()?.Play(FoodAnimatorController.FoodAppear);
            Post(CookingMessageType.OnFoodOrder, icon.FoodId, icon.Transform.Position);
            activeProducts.Add(icon);
        }
    }

    private IEnumerator Waiting()
    {
        // Asked once as the wait begins; a level state that changes later does not affect this
        // customer.
        var canCustomerLeave = CanCustomerLeave();
        while (remainTime > 0f && foodOrders.Count > 0)
        {
            if (!isUnderPuddingEffect)
            {
                remainTime -= Time.DeltaTime;
            }

            if (!canCustomerLeave)
            {
                // Holds patience just above zero, so the loop can end only when the orders are
                // served.
                remainTime = MathF.Max(0.1f, remainTime);
            }

            var r = remainTime / waitTime;
            currentSeat?.UpdateWaitBar(r);
            animationController?.UpdateWaitingAnimation(r);
            if (heartIcon is not null)
            {
                // The icon goes out below half patience and returns if a dish or booster lifts it
                // again, but only on a hearts stage.
                if (r < 0.5f)
                {
                    if (heartIcon.ActiveSelf)
                    {
                        heartIcon.SetActive(false);
                    }
                }
                else if (!heartIcon.ActiveSelf && ObjectiveType == StageRules.ObjectiveHearts)
                {
                    heartIcon.SetActive(true);
                }
            }

            yield return null;
        }

        // The loop ends either at zero patience or with no orders left, so more than half
        // remaining means the customer was fully served in good time. Of 15 s, more than 7.5 s
        // must be left.
        if (remainTime / waitTime > 0.5f)
        {
            if (ObjectiveType == StageRules.ObjectiveHearts)
            {
                var from = heartIcon?.Transform.Position ?? Transform.Position;
                heartIcon?.SetActive(false);
                var props = PropFactory.Instance;
                if (props is not null)
                {
                    // On a hearts stage the prop factory takes over the heart; OnCustomerGiveHeart
                    // is called from here only when there is no such factory.
                    props.SpawnHeart(1, from, gameController?.objectiveIcon?.Transform, ScaleObjective);
                }
                else
                {
                    gameController?.OnCustomerGiveHeart();
                }
            }
            else
            {
                gameController?.OnCustomerGiveHeart();
            }
        }
    }

    private IEnumerator _ServeFood(int foodId, int value, Vector3 foodPosition)
    {
        // The dish rides along for the achievements that count particular dishes; counters of serves ignore it.
        Post(CookingMessageType.OnFoodServed, foodId);
        // Removes one entry only, so a customer who ordered the same dish twice needs it served
        // twice.
        foodOrders.Remove(foodId);

        if (LevelServices.CheckItemActive(DoubleCoin))
        {
            value *= 2;
        }

        // Paid before the first wait, so a routine that StopCustomer ends midway has still
        // credited the gold. The coin spawned at the end is the visible part.
        gameController?.IncreaseGold(value, false);

        var served = activeProducts.Find(p => p.FoodId == foodId);
        if (served is not null)
        {
            // Worked out now because it is used after a delay, when another serve may have moved
            // the bar. With the bar at 2 this is 3 and shows that effect; at 5 it is 6, for which
            // SpawnComboEffect shows nothing.
            var combo = (comboBar?.Combo ?? 0) + 1;
            // Off the list at once, so the next serve of the same dish finds another icon and
            // Leave does not dispose this one, which its own tween does.
            activeProducts.Remove(served);
            gameController?.OnFoodServed(foodId);
            var slot = served.Transform.Parent;
            var slotPosition = slot?.Position ?? served.Transform.Position;

            var collected = ProductFactory.Instance?.SpawnProductById(foodId, foodPosition + new Vector3(0f, 0.2f, 0f), slot);
            var servedPosition = served.Transform.Position;
            // Flight time grows with distance but stays between 0.15 and 0.25 s: 2 units take 0.2
            // s, 1 unit takes 0.15 s and 5 units take 0.25 s.
            var d = Math.Clamp(Vector3.Distance(foodPosition, servedPosition) / 10f, 0.15f, 0.25f);
            // Keeps the tween names of separate serves apart, even for the same dish in the same
            // frame.
            var tag = string.Create(CultureInfo.InvariantCulture,
                $"{foodId}{Time.GameTime}{d}{Rng.Range(0, 1000)}");
            var small = new Vector3(0.25f, 0.25f, 0.25f);
            World.Current.Tweens.Vector("ServedProduct" + tag, served.Transform.LocalScale, small, d, Ease.InQuint,
                v => served.Transform.LocalScale = v, served.Dispose);
            if (collected is not null)
            {
                var start = collected.Transform.Position;
                World.Current.Tweens.Vector("CollectedProduct" + tag, start, servedPosition, d, Ease.InQuad,
                    v => { if (collected.IsAlive) { collected.Transform.Position = v; } }, collected.Dispose);
                // Runs as long as the move above, whose end disposes the copy, hence the check
                // that it is still alive.
                World.Current.Tweens.Vector("CollectedProductScale" + tag, Vector3.One, small, d, Ease.InQuint,
                    v => { if (collected.IsAlive) { collected.Transform.LocalScale = v; } });
            }

            yield return Wait.Seconds(d);
            animationController?.PlayAnimation("happy", true);
            if (productsPos.Length > 0)
            {
                comboBar?.SpawnComboEffect(combo, productsPos[0].Position + new Vector3(0f, 0.2f, -0.1f));
            }

            if (ObjectiveType == StageRules.ObjectiveDishes)
            {
                PropFactory.Instance?.SpawnDish(foodId, slotPosition, gameController?.objectiveIcon?.Transform, ScaleObjective);
            }
        }

        // Each dish but the last gives back a fifth of the full patience, up to the maximum: of 15
        // s, 6 becomes 9 and 14 becomes 15. The last gives nothing, so the heart test in Waiting
        // sees the patience really left.
        if (foodOrders.Count > 0)
        {
            remainTime = MathF.Min(remainTime + 0.2f * waitTime, waitTime);
        }

        // The layout depends on how many icons remain, so the others move to new slots after each
        // serve.
        for (var i = 0; i < activeProducts.Count; i++)
        {
            var slot = GetProductPos(i, activeProducts.Count);
            if (slot is not null)
            {
                activeProducts[i].SetParent(slot);
            }
        }

        // Without a target the coin is still spawned, but it is sent to the objective icon only on
        // a coins stage.
        var coinTarget = ObjectiveType == StageRules.ObjectiveCoins ? gameController?.objectiveIcon?.Transform : null;
        PropFactory.Instance?.SpawnCoin(value, Transform.Position + new Vector3(0f, 1f, -1f), coinTarget, ScaleObjective);
    }

    private IEnumerator Leave()
    {
        // Set before anything else, so StopCustomer and OnUseSecondChance ignore a customer on its
        // way out.
        isLeaving = true;
        isWaiting = false;
        if (seatTarget is not null)
        {
            CustomerFactory.Instance?.ReleaseSeat(seatTarget, this);
        }

        // Judged by open orders, not by patience: a customer stopped with nothing left to serve
        // still leaves happy.
        var happy = foodOrders.Count == 0;
        if (happy)
        {
            animationController?.PlayHappyAudioClip();
            Post(CookingMessageType.OnOrderCompleted);
            yield return Wait.Seconds(0.5f);
            tickIcon?.SetActive(true);
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            var level = FindObjectOfType<GameController>();
            // An unserved customer counts against the player only while the level is being played
            // and not in cheat mode.
            if (level is not null && level.isPlaying && !level.isCheat)
            {
                if (ConditionType == StageRules.ConditionNoUnserved)
                {
                    CustomerFactory.Instance?.SendMessageOnCondition3Violate(Transform.Position + new Vector3(0f, 2f, 0f));
                }

                level.OnCustomerUnserved();
            }
        }

        // Goes over a copy, so the loop holds even if disposing an icon changes the list.
        foreach (var icon in activeProducts.ToArray())
        {
            icon.Dispose();
        }

        activeProducts.Clear();
        // Reached by happy and unhappy customers alike; the unhappy ones may have reported
        // OnCustomerUnserved as well.
        gameController?.OnCustomerServed();
        currentSeat?.Play("Disappear");
        yield return Wait.Seconds(1f);

        orderBoard?.SetActive(false);
        animationController?.PlayAnimation(happy ? "happy_out" : "move", true);
        if (exitTarget is not null)
        {
            yield return StartRoutine(MoveToTarget(exitTarget));
        }

        gameController?.OnCustomerLeave();
        // Nothing from here on may yield, since the routine would stop with its inactive object.
        // The pudding effect is removed before the pool gets the customer, so the next visit does
        // not start with it.
        GameObject.SetActive(false);
        OnPuddingDeactive();
        CustomerFactory.Instance?.DisposeCustomer(this);
    }

    private Transform? GetProductPos(int index, int total)
    {
        var slot = WaveSelection.SlotIndex(index, total);
        // A slot outside the seat's positions gives null, and callers then leave that icon out or
        // where it is.
        return slot >= 0 && slot < productsPos.Length ? productsPos[slot] : null;
    }

    private bool CanCustomerLeave()
    {
        var level = LevelServices.CurrentLevel;
        // Only levels 1 to 5 of chapter 1 can hold a customer in its seat, and only while their
        // stored state is 0.
        if (level is null || level.chapter != 1 || level.id < 1 || level.id > 5)
        {
            return true;
        }

        return LevelServices.GetLevelState(1, level.id) != 0;
    }

    private void ScaleObjective() => gameController?.ScaleObjecttiveIcon();

    private static int ObjectiveType => LevelServices.CurrentLevel?.ObjectiveType() ?? 0;

    private static int ConditionType => LevelServices.CurrentLevel?.ConditionType() ?? 0;

    private static float Sq(float x) => x * x;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        // Lands exactly on the target when it is within one step, so it never overshoots. The zero
        // test avoids dividing by a zero distance. From 0 to 3 with a step of 1 the result is 1.
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }

    private static void Post(CookingMessageType type, params object[] data) => LevelServices.Post(type, data);
}
