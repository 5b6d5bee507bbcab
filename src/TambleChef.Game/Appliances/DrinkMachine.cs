using System.Collections;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// A drink appliance: refills itself, never burns, and hands its drinks straight to the waiting customers.
/// Its clock stays with the level scene when the appliance goes.
/// </summary>
public abstract class DrinkMachine : Machine
{
    public Transform? clockPos;
    public GameObject? instantCookEffect;
    public GameObject? autoServeEffect;
    public MachineClockController? clockTemplate;
    public MachineClockController? activeClock;
    public AudioClip? foodServeSfx;

    /// <summary>Work time and skin come from the event data.</summary>
    public bool isEvent;

    protected override void Start() => StartRoutine(SetUp());

    protected virtual IEnumerator SetUp()
    {
        // Not yet the player's: nothing shows and nothing is poured, so no glass stands out for a drink nobody orders.
        if (!MachineParts.IsMachineUnlocked(id, isEvent))
        {
            GameObject.SetActive(false);
            yield break;
        }

        workDuration = MachineParts.WorkTime(id, isEvent, workDuration);
        state = MachineStates.Standby;
        activeClock = MachineParts.SpawnClock(clockTemplate, clockPos, Transform);
        animationController?.SetMachineSkin(MachineParts.Skin(MachineParts.IngredientLevel(foodId, isEvent)));
        yield return null;
        FillIngredent();
    }

    public override bool FillIngredent()
    {
        var instant = BoosterActive(InstantCookId);
        if (!cycle.Fill(instant))
        {
            return false;
        }

        if (instant)
        {
            MachineParts.ShowEffect(instantCookEffect, Transform.Position);
        }

        PlayAudio(processSfx, false);
        animationController?.PlayAnimation("lv1", true);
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

        if (state == MachineStates.Working)
        {
            timeRemain -= Time.DeltaTime;
            activeClock?.SetFillAmount(workDuration > 0f ? 1f - timeRemain / workDuration : 1f, true);
            if (timeRemain <= 0f)
            {
                activeClock?.HideClock();
                Poured();
                state = MachineStates.Completed;
                animationController?.PlayAnimation("lv4", false);
                PlayAudio(completeSfx, false);
            }
        }
        else if (state == MachineStates.Completed)
        {
            WhileReady();
        }
    }

    /// <summary>The pour just finished.</summary>
    protected virtual void Poured()
    {
    }

    /// <summary>Each frame while a drink is ready.</summary>
    protected abstract void WhileReady();

    protected bool AutoServeChosen => BoosterActive(ServePlateController.AutoServeId);

    public override void TossFood()
    {
    }

    public override void BackToWorkingStatus()
    {
    }
}
