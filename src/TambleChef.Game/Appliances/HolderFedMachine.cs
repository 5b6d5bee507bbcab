/*
 * Runs a cook that FillIngredent starts and Update carries to its end. Filling succeeds only from
 * Standby; Update then counts timeRemain down, and at zero the state becomes Completed, so the
 * next playing frame stores the food and returns to Standby. Subclasses call SetUpBody for the
 * work time, clock and collider, and supply the food animations and the hooks around the cook's
 * end and the store.
 */
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// An appliance fed by an ingredient holder that never burns: one frame after its cook ends the food lands on all of
/// its shown plates. It takes no tap of its own.
/// </summary>
public abstract class HolderFedMachine : Machine
{
    public Sprite?[] machineSprites = new Sprite?[3];
    public SpriteRenderer? machineSprite;
    public Transform? clockPos;
    public MachineClockController? clockTemplate;
    public ServePlateController[] plates = [];
    public GameObject? instantCookEffect;
    public MachineClockController? activeClock;
    public BoxCollider2D? boxCollider2D;

    protected void SetUpBody(float workTime, int machineLevel)
    {
        boxCollider2D = GetComponent<BoxCollider2D>();
        workDuration = workTime;
        activeClock = MachineParts.SpawnClock(clockTemplate, clockPos, Transform);
        // When no picture is found for the level, the renderer keeps the one it has.
        if (machineSprite is not null && MachineParts.ByLevel(machineSprites, machineLevel) is { } body)
        {
            machineSprite.Sprite = body;
        }
    }

    public override bool FillIngredent()
    {
        var instant = BoosterActive(InstantCookId);
        // A refusal changes nothing and tells the caller to try another appliance.
        if (!cycle.Fill(instant))
        {
            return false;
        }

        if (instant)
        {
            MachineParts.ShowEffect(instantCookEffect, Transform.Position);
        }

        PlayFood("lv1", true);
        PlayAudio(processSfx, false);
        SetCollider(false);
        return true;
    }

    protected override void Update()
    {
        FollowTimeScale();
        // Returning here leaves timeRemain untouched, so a paused cook resumes where it stopped.
        if (!isPlaying)
        {
            PauseFood();
            return;
        }

        if (state == MachineStates.Working)
        {
            timeRemain -= Time.DeltaTime;
            // With 3 of 12 seconds left the dial shows 1 - 3 / 12 = 0.75; a zero work time reads
            // as full instead of dividing by zero.
            activeClock?.SetFillAmount(workDuration > 0f ? 1f - timeRemain / workDuration : 1f, true);
            if (timeRemain <= 0f)
            {
                state = MachineStates.Completed;
                PlayFood("lv2", true);
                SetCollider(true);
                PlayAudio(completeSfx, false);
                CookEnded();
            }
        }
        else if (state == MachineStates.Completed)
        {
            BeforeStore();
            MachineParts.StoreOnShownPlates(plates, foodId);
            // Standby follows whatever the plates did, so the unit never waits for room.
            state = MachineStates.Standby;
            ShowStored();
        }
    }

    /// <summary>Plays a food animation on every food body.</summary>
    protected abstract void PlayFood(string anim, bool isLoop);

    protected abstract void PauseFood();

    protected abstract void CookEnded();

    protected abstract void BeforeStore();

    protected abstract void ShowStored();

    public override bool ServeFood() => false;

    public override void TossFood()
    {
    }

    public override void BackToWorkingStatus()
    {
    }

    protected override void OnDestroy()
    {
        // The clock may already have been destroyed, hence the Exists check.
        if (activeClock is not null && Exists(activeClock))
        {
            activeClock.Dispose();
        }
    }

    private void SetCollider(bool on)
    {
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = on;
        }
    }
}
