/*
 * Takes an appliance from filling through cooking and waiting to served, tossed or burned food.
 * FillIngredent starts the cycle; Update advances it each frame, moves the clock and calls
 * Complete or Burn when a stage ends; a tap reaches ServeFood, which asks the cycle whether to
 * store or toss. The inherited cycle decides the state, and this class turns its answers into
 * animation, sound, clock and tap area, so each change of state must go with its matching display
 * calls. Derived classes supply SetUpLooks and adjust the rest through small virtual flags and
 * Show methods.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Engine;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// The cook-burn cycle shared by every appliance whose food burns and that stores its food on plates.
/// Members differ only in looks, in which tap area they switch, and in the order of the burn report.
/// </summary>
public abstract class BurnableMachine : Machine
{
    public Transform? clockPos;
    public MachineClockController? clockTemplate;

    /// <summary>The plates it feeds, in priority order; at least one.</summary>
    public ServePlateController[] plates = [];

    public GameObject? instantCookEffect;
    public GameObject? antiOverCookEffect;

    /// <summary>Stands in an event restaurant; only members that read event data honour it.</summary>
    public bool isEvent;

    /// <summary>
    /// Spawned in Start; stays null without a template, and the appliance then runs with no clock.
    /// </summary>
    public MachineClockController? activeClock;
    protected Collider2D? tapArea;
    protected Vector3 originScale;

    /// <summary>Work time and levels come from the event data when <see cref="isEvent"/> is set.</summary>
    protected virtual bool ReadsEventData => false;

    /// <summary>Keeps the 23 s window at tier 1 too.</summary>
    protected virtual bool SlowFood => false;

    /// <summary>Has a tap area that the cycle switches.</summary>
    protected virtual bool HasTapArea => true;

    /// <summary>The fill switches the tap area off, so a cooking appliance takes no tap.</summary>
    protected virtual bool ClosesTapAreaOnFill => true;

    protected virtual bool BouncesOnTap => true;

    /// <summary>The burn message goes out before the burned food is recorded and shown.</summary>
    protected virtual bool ReportsBurnFirst => true;

    public Collider2D? TapArea => tapArea;

    protected EventDataController? EventSource => ReadsEventData && isEvent ? EventDataController.Instance : null;

    /// <summary>
    /// Event data comes first, then the player's data, then 1. Outside an event EventSource is
    /// null, so a DataController level of 2 gives 2; with neither controller present the level is
    /// 1.
    /// </summary>
    protected int MachineLevel => EventSource?.GetMachineLevel(id) ?? DataController.Instance?.GetMachineLevel(id) ?? 1;

    protected int IngredientLevel => EventSource?.GetIngredientLevel(foodId) ?? DataController.Instance?.GetIngredientLevel(foodId) ?? 1;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        tapArea = HasTapArea ? GetComponent<Collider2D>() : null;
        // With no data controller the workDuration already set on the component stays in force.
        workDuration = EventSource?.GetMachineWorkTime(id, false) ?? DataController.Instance?.GetMachineWorkTime(id, false) ?? workDuration;
        // Must be found before SetUpLooks runs, since the food skin is set through it.
        animationController = GetComponent<MachineAnimationController>();
        if (clockTemplate is not null)
        {
            var anchor = clockPos is null ? Transform.Position : clockPos.Position;
            activeClock = clockTemplate.Spawn(anchor - new Vector3(0f, 0f, 1f));
        }

        SetUpLooks(MachineLevel, IngredientLevel);
    }

    /// <summary>Body picture and skins by appliance level and ingredient level (1 to 3).</summary>
    protected abstract void SetUpLooks(int machineLevel, int ingredientLevel);

    /// <summary>The common look: the body picture of the appliance level, the food skin of the ingredient level.</summary>
    protected void ShowBodyAndFoodSkin(SpriteRenderer? body, Sprite?[] bodies, int machineLevel, int ingredientLevel)
    {
        if (body is not null && MachineParts.ByLevel(bodies, machineLevel) is { } picture)
        {
            body.Sprite = picture;
        }

        animationController?.SetMachineSkin(MachineParts.Skin(ingredientLevel));
    }

    protected override void Update()
    {
        FollowTimeScale();
        // Returns before the tick, so food neither cooks nor moves towards burning while play is
        // stopped.
        if (!isPlaying)
        {
            animationController?.Pause();
            return;
        }

        // Read before the tick and only for finished food, so the booster has no say while food
        // cooks, nor on the frame that finishes it.
        var antiOverCook = cycle.state == MachineStates.Completed && BoosterActive(AntiOverCookId);
        switch (cycle.Tick(Time.DeltaTime, antiOverCook, out var fill))
        {
            case CookStep.Cooking:
                activeClock?.SetFillAmount(fill, true);
                break;
            case CookStep.Finished:
                // The clock is updated before Complete, which may hide it; the reverse order would
                // update a clock just hidden. The burned case follows the same order.
                activeClock?.SetFillAmount(fill, true);
                Complete();
                break;
            case CookStep.Waiting:
                activeClock?.SetFillAmount(fill, false);
                break;
            case CookStep.Burned:
                activeClock?.SetFillAmount(fill, false);
                Burn();
                break;
        }
    }

    public override bool FillIngredent()
    {
        // Read once, so the cycle and the effect below agree on whether this fill is instant.
        var instant = BoosterActive(InstantCookId);
        // A refused fill leaves before any effect, sound or tap area change, so the caller can
        // treat false as nothing done.
        if (!cycle.Fill(instant))
        {
            return false;
        }

        if (BoosterActive(AntiOverCookId))
        {
            antiOverCookEffect?.SetActive(true);
        }

        if (instant && instantCookEffect is not null)
        {
            var effect = Instantiate(instantCookEffect, Transform.Position, instantCookEffect.Transform.LocalRotation);
            // Only the spawned copy is removed, after 2 s; the template remains for the next fill.
            Destroy(effect, 2f);
        }

        ShowCooking();
        PlayAudio(processSfx, false);
        if (ClosesTapAreaOnFill)
        {
            // Taps stay off until Complete or BackToWorkingStatus switches the area on again.
            SetTapArea(false);
        }

        return true;
    }

    protected override void OnTapDown()
    {
        if (!isPlaying)
        {
            return;
        }

        if (BouncesOnTap)
        {
            Bounce();
        }

        ServeFood();
    }

    public override bool ServeFood()
    {
        // One time stamp serves the whole tap, so the cycle gets the same moment in Tap as in
        // Stored or NotStored.
        var now = Time.GameTime;
        switch (cycle.Tap(now))
        {
            case MachineTap.Toss:
                TossFood();
                // Done here and not in TossFood, so a direct call to TossFood leaves the tap area
                // as it was.
                SetTapArea(false);
                return true;
            case MachineTap.Store:
                foreach (var plate in plates)
                {
                    // StoreCookedFood comes last because it has an effect: missing or hidden
                    // plates must be ruled out first. The first plate to accept ends the search,
                    // so array order is the priority.
                    if (plate is null || !plate.GameObject.ActiveInHierarchy || !plate.StoreCookedFood(foodId))
                    {
                        continue;
                    }

                    cycle.Stored(now);
                    ShowEmpty();
                    activeClock?.HideClock();
                    antiOverCookEffect?.SetActive(false);
                    SetTapArea(false);
                    return true;
                }

                // The food stays in the appliance and the tap area stays on, so the player can
                // free a plate and tap again.
                cycle.NotStored(now);
                if (plates.Length > 0)
                {
                    plates[0]?.Pulse();
                }

                return false;
            default:
                return false;
        }
    }

    public override void TossFood()
    {
        cycle.Toss();
        ShowEmpty();
        activeClock?.HideClock();
        // The bin is looked up on each toss; in a scene without one the food is still cleared.
        FindObjectOfType<TrashBinController>()?.TossTrash(foodId);
    }

    public override void BackToWorkingStatus()
    {
        cycle.BackToWorking();
        ShowSecondChance();
        // Switched on so that the restored food can be tapped and served.
        SetTapArea(true);
    }

    protected virtual void ShowCooking() => Play("lv1");

    protected virtual void ShowFinished() => Play("lv2");

    protected virtual void ShowSecondChance() => ShowFinished();

    protected virtual void ShowBurned() => Play("lv3");

    protected virtual void ShowEmpty() => Play("idle");

    /// <summary>The burn report: the level's violation on a no-burn stage, else the burn message.</summary>
    protected virtual void ReportBurn(int conditionType, Vector3 position)
    {
        // Condition 1 is the no-burn stage. Any other value goes out as an ordinary message, with
        // this appliance as the sender.
        if (conditionType == 1)
        {
            LevelLinks.SendMessageBurnedViolate(position);
        }
        else
        {
            LevelLinks.Post(CookingMessageType.OnFoodBurned, conditionType, position, this);
        }
    }

    protected void Play(string anim) => animationController?.PlayAnimation(anim, true);

    protected void SetTapArea(bool on)
    {
        if (tapArea is not null)
        {
            tapArea.Enabled = on;
        }
    }

    protected override void OnDestroy()
    {
        // The clock is a separate object that may already have been destroyed, so a non-null
        // reference is not enough to dispose of it.
        if (activeClock is not null && Exists(activeClock))
        {
            activeClock.Dispose();
        }
    }

    private void Complete()
    {
        var tier = PlayerClassifyController.Instance?.GetPlayerTier() ?? 0;
        // Sets how long the food may wait: 15 s at tier 0 or with no classifier, 12 s at tier 1,
        // but 23 s at tier 1 when SlowFood is set.
        cycle.Complete(BurnWindows.For(tier, SlowFood));
        ShowFinished();
        SetTapArea(true);
        PlayAudio(completeSfx, false);
        if (BoosterActive(AntiOverCookId))
        {
            activeClock?.HideClock();
        }
    }

    private void Burn()
    {
        // Both values are taken up front, so the report carries the same ones whether it goes out
        // before or after OnFoodBurned. The tap area is left as it is, so a tap can still reach
        // the burned food.
        var conditionType = LevelLinks.ConditionType;
        var position = Transform.Position + new Vector3(0f, 1f, 0f);
        if (ReportsBurnFirst)
        {
            ReportBurn(conditionType, position);
        }

        LevelLinks.OnFoodBurned(foodId);
        activeClock?.HideClock();
        ShowBurned();
        PlayAudio(burnSfx, false);
        if (!ReportsBurnFirst)
        {
            ReportBurn(conditionType, position);
        }
    }

    private void Bounce()
    {
        // Starts from the recorded scale, so a tap in mid-bounce does not make the appliance grow
        // further.
        var rest = originScale;
        var big = new Vector3(rest.X * 1.05f, rest.Y * 1.05f, rest.Z);
        // A random number and the game time keep the keys of separate taps apart: a draw of 42 at
        // 3.5 s gives Machine423.5.
        var key = "Machine" + Rng.Range(0, 100) + Time.GameTime;
        var target = Transform;
        // Grows by 5% in 0.1 s and, from the completion callback, shrinks back in another 0.1 s;
        // the way back can reuse the key because the first tween has ended.
        Tweens.Vector(key, rest, big, 0.1f, Ease.OutQuint, s => target.LocalScale = s,
            () => Tweens.Vector(key, big, rest, 0.1f, Ease.InQuint, s => target.LocalScale = s));
    }
}
