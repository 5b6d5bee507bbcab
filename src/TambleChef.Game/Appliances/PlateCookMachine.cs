using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// An appliance that never burns and puts a finished cook on all of its empty shown plates at once. The player's
/// save decides whether it is unlocked and how many plates it shows.
/// </summary>
public abstract class PlateCookMachine : Machine
{
    /// <summary>How long a finished cook waits before it lands on the plates.</summary>
    public const float StoreDelay = 0.1f;

    public Transform? clockPos;
    public MachineClockController? clockTemplate;
    public MachineClockController? activeClock;
    public ServePlateController[] plates = [];
    public GameObject? instantCookEffect;
    public bool isMachineUnlock;

    /// <summary>Unlock, work time, clock, plates and looks; the player's save only.</summary>
    protected void SetUpFromSave()
    {
        isMachineUnlock = MachineParts.IsMachineUnlocked(id, false);
        workDuration = MachineParts.WorkTime(id, false, workDuration) / WorkTimeDivisor();
        state = MachineStates.Standby;
        activeClock = MachineParts.SpawnClock(clockTemplate, clockPos, Transform);
        MachineParts.ShowPlates(plates, isMachineUnlock, MachineParts.MachineCount(id, false));
        SetUpLooks(MachineParts.MachineLevel(id, false), MachineParts.IngredientLevel(foodId, false));
    }

    protected virtual float WorkTimeDivisor() => 1f;

    /// <summary>Skins and body pictures by appliance level and ingredient level.</summary>
    protected abstract void SetUpLooks(int machineLevel, int ingredientLevel);

    /// <summary>Animations of a cook that begins.</summary>
    protected virtual void ShowCookStart() => animationController?.PlayAnimation("lv1", true);

    /// <summary>Starts a cook from Standby; false in any other state.</summary>
    public override bool FillIngredent()
    {
        if (state != MachineStates.Standby)
        {
            return false;
        }

        BeforeCook();
        var instant = BoosterActive(InstantCookId);
        cycle.Fill(instant);
        if (instant)
        {
            MachineParts.ShowEffect(instantCookEffect, Transform.Position);
        }

        PlayAudio(processSfx, false);
        ShowCookStart();
        return true;
    }

    /// <summary>Just before a cook starts (the tea moves onto its plate).</summary>
    protected virtual void BeforeCook()
    {
    }

    protected override void Update()
    {
        FollowTimeScale();
        if (!isPlaying)
        {
            animationController?.Pause();
            return;
        }

        switch (state)
        {
            case MachineStates.Working:
                timeRemain -= Time.DeltaTime;
                activeClock?.SetFillAmount(workDuration > 0f ? 1f - timeRemain / workDuration : 1f, true);
                if (timeRemain <= 0f)
                {
                    WorkEnded();
                }

                break;
            case MachineStates.Completed:
                timeRemain -= Time.DeltaTime;
                if (timeRemain <= 0f)
                {
                    Store();
                    state = MachineStates.Standby;
                }

                break;
            case MachineStates.Standby:
                WhileIdle();
                break;
        }
    }

    /// <summary>The cook time ran out: by default the food waits a tenth of a second before it lands.</summary>
    protected virtual void WorkEnded()
    {
        ShowWorkEnd();
        state = MachineStates.Completed;
        activeClock?.HideClock();
        timeRemain = StoreDelay;
    }

    protected virtual void ShowWorkEnd()
    {
    }

    /// <summary>The finished cook lands on the plates.</summary>
    protected virtual void Store()
    {
        PlayAudio(completeSfx, false);
        MachineParts.StoreOnShownPlates(plates, foodId);
        ShowStored();
    }

    protected virtual void ShowStored() => animationController?.PlayAnimation("idle", false);

    /// <summary>Each frame while empty.</summary>
    protected virtual void WhileIdle()
    {
    }

    /// <summary>Nothing to hand over: the plates are served by the player.</summary>
    public override bool ServeFood() => false;

    public override void TossFood()
    {
    }

    public override void BackToWorkingStatus()
    {
    }
}
