/*
 * Runs a grill from filling through cooking to a merge, a burn or a throw into the bin.
 * FillIngredent starts the shared cycle, Update advances it each frame and turns each step into
 * clock, animation and sound, and a tap goes through ServeFood, which merges finished food or
 * throws burned food away. Subclasses supply the looks and decide when a failed merge pulses a
 * plate. The collider closes when a tap empties the grill and opens again when food finishes.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// A grill whose food cannot stand on a plate by itself: finished food is merged onto a dish already on a plate.
/// Cooks and burns like the toaster, but stays tappable while cooking and reports a burn before recording it.
/// </summary>
public abstract class MergingMachine : Machine
{
    public MachineClockController? activeClock;
    public Transform? clockPos;
    public MachineClockController? clockTemplate;

    /// <summary>The plates it merges onto, in priority order.</summary>
    public ServePlateController[] plates = [];

    public GameObject? instantCookEffect;
    public GameObject? antiOverCookEffect;
    public Vector3 originScale;
    public Collider2D? _collider2D;

    public bool IsMachineStandby() => state == MachineStates.Standby;

    protected override void Start()
    {
        // The rest scale is taken once, so a tap during a bounce still returns to the true size
        // and not to a half-grown one.
        originScale = Transform.LocalScale;
        _collider2D = GetComponent<Collider2D>();
        // The player's save only: these grills have no event-restaurant variant.
        workDuration = MachineParts.WorkTime(id, false, workDuration);
        animationController = GetComponent<MachineAnimationController>();
        SetUpLooks();
        activeClock = MachineParts.SpawnClock(clockTemplate, clockPos, Transform);
    }

    /// <summary>The grill's skin or the hidden sausage.</summary>
    protected abstract void SetUpLooks();

    /// <summary>Shown when cooking starts (the sausage shows its sausage).</summary>
    protected virtual void ShowFilled()
    {
    }

    /// <summary>The food left the appliance onto a dish.</summary>
    protected abstract void ShowMerged();

    /// <summary>The food went into the bin.</summary>
    protected abstract void ShowTossed();

    public override bool FillIngredent()
    {
        // Read once so that the cycle and the effect below agree on whether this fill was instant.
        var instant = BoosterActive(InstantCookId);
        // A refused fill returns before any effect, animation or sound, so the food already on the
        // grill is not disturbed.
        if (!cycle.Fill(instant))
        {
            return false;
        }

        if (BoosterActive(AntiOverCookId))
        {
            antiOverCookEffect?.SetActive(true);
        }

        if (instant)
        {
            MachineParts.ShowEffect(instantCookEffect, Transform.Position);
        }

        ShowFilled();
        animationController?.PlayAnimation("lv1", true);
        PlayAudio(processSfx, false);
        return true;
    }

    protected override void Update()
    {
        FollowTimeScale();
        if (!isPlaying)
        {
            animationController?.Pause();
            return;
        }

        // Taken before the tick, so the booster counts only for food that was already finished
        // when this frame began.
        var antiOverCook = state == MachineStates.Completed && BoosterActive(AntiOverCookId);
        switch (cycle.Tick(Time.DeltaTime, antiOverCook, out var fill))
        {
            case CookStep.Cooking:
                activeClock?.SetFillAmount(fill, true);
                break;
            case CookStep.Finished:
                activeClock?.SetFillAmount(fill, true);
                // Serving may have closed the tap area on the previous round; without this the
                // finished food could not be tapped.
                SetCollider(true);
                cycle.Complete(BurnWindows.For(MachineParts.PlayerTier));
                animationController?.PlayAnimation("lv2", true);
                PlayAudio(completeSfx, false);
                // The fill call above has just shown the dial, so hiding has to come after it.
                if (BoosterActive(AntiOverCookId))
                {
                    activeClock?.HideClock();
                }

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

    protected override void OnTapDown()
    {
        if (!isPlaying)
        {
            return;
        }

        MachineParts.Bounce(Transform, originScale, 1.05f, 0.1f, MachineParts.TapKey("Machine"));
        ServeFood();
    }

    public override bool ServeFood()
    {
        var now = Time.GameTime;
        var result = false;
        var refused = false;
        // Throwing takes two taps: the first finds an old stamp and only renews it below, the
        // second must come within ThrowWindow. Each call stamps the time whatever the state, so a
        // tap shortly before the burn can count as the first.
        if (state == MachineStates.Burned && now - clickTimeStamp < CookBurnCycle.ThrowWindow)
        {
            TossFood();
            SetCollider(false);
            result = true;
        }
        else if (state == MachineStates.Completed)
        {
            // The first shown plate that accepts gets the food. With a hidden plate, one that
            // refuses and one that accepts, the third takes it; refused is then true, but the
            // state is already Standby, so no plate pulses.
            foreach (var plate in plates)
            {
                if (!MachineParts.Shown(plate))
                {
                    continue;
                }

                if (plate.AddIngredient(foodId))
                {
                    state = MachineStates.Standby;
                    ShowMerged();
                    activeClock?.HideClock();
                    antiOverCookEffect?.SetActive(false);
                    SetCollider(false);
                    result = true;
                    break;
                }

                refused = true;
            }
        }

        clickTimeStamp = now;
        // Still Completed here means that no shown plate took the food, since a merge has already
        // set Standby.
        if (state == MachineStates.Completed && PulsesWhenLeft(refused))
        {
            // Tells the player a base dish is missing.
            MachineParts.FirstWithoutDish(plates)?.Pulse();
        }

        return result;
    }

    /// <summary>Whether finished food that stayed after the pass pulses an empty plate.</summary>
    protected abstract bool PulsesWhenLeft(bool aShownPlateRefused);

    /// <summary>
    /// The grill is emptied even when the scene has no bin. The tap area is left as it is;
    /// ServeFood closes it after this call.
    /// </summary>
    public override void TossFood()
    {
        state = MachineStates.Standby;
        ShowTossed();
        activeClock?.HideClock();
        FindObjectOfType<TrashBinController>()?.TossTrash(foodId);
    }

    /// <summary>
    /// Plays the finished animation, not the cooking one, and reopens the tap area that serving or
    /// throwing may have closed.
    /// </summary>
    public override void BackToWorkingStatus()
    {
        SetCollider(true);
        cycle.BackToWorking();
        animationController?.PlayAnimation("lv2", true);
    }

    protected override void OnDestroy()
    {
        // The clock is spawned as a separate object and not under this grill, so it must be
        // removed here, unless it has already been destroyed.
        if (activeClock is not null && Exists(activeClock))
        {
            activeClock.Dispose();
        }
    }

    protected void SetCollider(bool on)
    {
        if (_collider2D is not null)
        {
            _collider2D.Enabled = on;
        }
    }

    // The report goes out before the burn is recorded.
    private void Burn()
    {
        var conditionType = LevelLinks.ConditionType;
        // Condition type 1 sends the violation message at the grill itself; other types post a
        // general burn message one unit higher. The food is recorded as burned in both cases.
        if (conditionType == 1)
        {
            LevelLinks.SendMessageBurnedViolate(Transform.Position);
        }
        else
        {
            LevelLinks.Post(CookingMessageType.OnFoodBurned, conditionType, Transform.Position + new Vector3(0f, 1f, 0f), this);
        }

        LevelLinks.OnFoodBurned(foodId);
        activeClock?.HideClock();
        animationController?.PlayAnimation("lv3", true);
        PlayAudio(burnSfx, false);
    }
}
