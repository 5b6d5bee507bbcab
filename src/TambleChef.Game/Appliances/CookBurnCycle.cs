namespace TambleChef.Game.Appliances;

/// <summary>
/// The clock of one appliance's food: fill, cook, wait, burn, and the tap rules. A struct so a copied
/// appliance gets its own clock and a frame step allocates nothing; appliances keep it as a field and
/// do the showing (animations, sounds, clock dials, messages) around its answers.
/// </summary>
public struct CookBurnCycle
{
    /// <summary>Every cook lasts this long once the instant-cook booster runs.</summary>
    public const float InstantCookTime = 0.06f;

    /// <summary>A second tap on burned food within this many seconds throws it away.</summary>
    public const float ThrowWindow = 0.5f;

    public MachineStates state;
    public float workDuration;
    public float timeRemain;
    public float clickTimeStamp;
    public float burnTime;

    public CookBurnCycle(float workDuration)
    {
        state = MachineStates.Standby;
        this.workDuration = workDuration;
        timeRemain = workDuration;
        clickTimeStamp = 0f;
        burnTime = 0f;
    }

    /// <summary>
    /// Puts an ingredient in. False, with no change, unless empty. With instant cook the shortened work
    /// time stays for every later cook.
    /// </summary>
    public bool Fill(bool instantCook)
    {
        if (state != MachineStates.Standby)
        {
            return false;
        }

        state = MachineStates.Working;
        timeRemain = workDuration;
        if (instantCook)
        {
            workDuration = InstantCookTime;
            timeRemain = InstantCookTime;
        }

        return true;
    }

    /// <summary>
    /// One frame of game time. While cooking the fill is 1 - remain / work; while waiting 1 - remain / window.
    /// With anti-overcook the window stands still and the food never burns.
    /// </summary>
    public CookStep Tick(float delta, bool antiOverCook, out float fillAmount)
    {
        fillAmount = 0f;
        switch (state)
        {
            case MachineStates.Working:
                timeRemain -= delta;
                fillAmount = Fraction(timeRemain, workDuration);
                return timeRemain <= 0f ? CookStep.Finished : CookStep.Cooking;
            case MachineStates.Completed:
                if (antiOverCook)
                {
                    return CookStep.Idle;
                }

                timeRemain -= delta;
                fillAmount = Fraction(timeRemain, burnTime);
                if (timeRemain <= 0f)
                {
                    state = MachineStates.Burned;
                    return CookStep.Burned;
                }

                return CookStep.Waiting;
            default:
                return CookStep.Idle;
        }
    }

    /// <summary>The cook is done: the food waits a full window. The cook's overrun is dropped.</summary>
    public void Complete(float burnWindow)
    {
        state = MachineStates.Completed;
        burnTime = burnWindow;
        timeRemain = burnWindow;
    }

    /// <summary>What a tap at game time <paramref name="now"/> does. Stamps the tap except for Store.</summary>
    public MachineTap Tap(float now)
    {
        switch (state)
        {
            case MachineStates.Burned:
                var second = now - clickTimeStamp < ThrowWindow;
                clickTimeStamp = now;
                return second ? MachineTap.Toss : MachineTap.Armed;
            case MachineStates.Completed:
                return MachineTap.Store;
            default:
                clickTimeStamp = now;
                return MachineTap.Nothing;
        }
    }

    /// <summary>A plate took the finished food.</summary>
    public void Stored(float now)
    {
        state = MachineStates.Standby;
        clickTimeStamp = now;
    }

    /// <summary>No plate could take the finished food; it keeps waiting.</summary>
    public void NotStored(float now) => clickTimeStamp = now;

    /// <summary>The food went to the trash bin.</summary>
    public void Toss() => state = MachineStates.Standby;

    /// <summary>Second chance: the food is finished again with the whole window of its last completion.</summary>
    public void BackToWorking()
    {
        state = MachineStates.Completed;
        timeRemain = burnTime;
    }

    // A zero-length clock reads as full, not as NaN.
    private static float Fraction(float remain, float total) => total > 0f ? 1f - remain / total : 1f;
}
