using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// The event pizzeria's oven: bakes whichever of its known pizzas its plate slides in, and hands the baked pizza
/// straight to the waiting customer who ordered it. Reads the event data only; plays its sounds on the shared channel.
/// </summary>
public class PizzaMachine : Machine
{
    public Transform? clockPos;

    /// <summary>Where a served pizza is made.</summary>
    public Transform? foodPos;

    public MachineClockController? clockTemplate;
    public GameObject? instantCookEffect;
    public GameObject? autoServeEffect;
    public MachineClockController? activeClock;

    /// <summary>The pizzas it bakes; position + 1 names the skin shown while baking one.</summary>
    public int[] cookableFoodIds = [];

    /// <summary>The pizza in the oven; 0 after a serve.</summary>
    public int activeFoodId;

    public Vector3 originScale;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        workDuration = MachineParts.WorkTime(id, true, workDuration);
        activeClock = MachineParts.SpawnClock(clockTemplate, clockPos, Transform);
        animationController?.SetMachineSkin(MachineParts.Skin(MachineParts.MachineLevel(id, true)));
    }

    public override bool FillIngredent()
    {
        if (state != MachineStates.Standby)
        {
            return false;
        }

        var k = Array.LastIndexOf(cookableFoodIds, activeFoodId);
        if (k < 0)
        {
            return false;
        }

        animationController?.SetMachineSkin(MachineParts.Skin(k + 1));
        var instant = BoosterActive(InstantCookId);
        cycle.Fill(instant);
        if (instant)
        {
            MachineParts.ShowEffect(instantCookEffect, Transform.Position);
        }

        animationController?.PlayAnimation("lv1", true);
        LevelLinks.PlaySfx(processSfx);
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

        var antiOverCook = state == MachineStates.Completed && BoosterActive(AntiOverCookId);
        switch (cycle.Tick(Time.DeltaTime, antiOverCook, out var fill))
        {
            case CookStep.Cooking:
                activeClock?.SetFillAmount(fill, true);
                break;
            case CookStep.Finished:
                activeClock?.SetFillAmount(fill, true);
                cycle.Complete(BurnWindows.For(MachineParts.PlayerTier));
                animationController?.PlayAnimation("lv2", true);
                LevelLinks.PlaySfx(completeSfx);
                if (BoosterActive(AntiOverCookId))
                {
                    activeClock?.HideClock();
                }

                // Tried once: a pizza nobody wants at this moment waits like without the booster.
                if (BoosterActive(ServePlateController.AutoServeId) && ServeFood())
                {
                    MachineParts.ShowEffect(autoServeEffect, Transform.Position);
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

    /// <summary>Serves the baked pizza to a customer who wants it, or throws burned pizza away on a quick second tap.</summary>
    public override bool ServeFood()
    {
        var now = Time.GameTime;
        var result = false;
        if (state == MachineStates.Burned && now - clickTimeStamp < CookBurnCycle.ThrowWindow)
        {
            TossFood();
            result = true;
        }
        else if (state == MachineStates.Completed && LevelLinks.CustomerWants(activeFoodId)
                 && FoodFactory.Instance?.SpawnFoodById(activeFoodId, foodPos ?? Transform) is { } pizza)
        {
            pizza.GameObject.SetActive(false);
            LevelLinks.ServeToCustomer(pizza);
            pizza.DisposeFood();
            state = MachineStates.Standby;
            animationController?.PlayAnimation("idle", true);
            activeClock?.HideClock();
            activeFoodId = 0;
            result = true;
        }

        clickTimeStamp = now;
        return result;
    }

    public override void TossFood()
    {
        state = MachineStates.Standby;
        animationController?.PlayAnimation("idle", true);
        activeClock?.HideClock();
        FindObjectOfType<TrashBinController>()?.TossTrash(activeFoodId);
    }

    public override void BackToWorkingStatus()
    {
        cycle.BackToWorking();
        animationController?.PlayAnimation("lv2", true);
    }

    protected override void OnDestroy()
    {
        if (activeClock is not null && Exists(activeClock))
        {
            activeClock.Dispose();
        }
    }

    // The report goes out before the burn is counted. The burn is counted under the pizza that burned.
    private void Burn()
    {
        var conditionType = LevelLinks.ConditionType;
        var position = Transform.Position + new Vector3(0f, 1f, 0f);
        if (conditionType == 1)
        {
            LevelLinks.SendMessageBurnedViolate(position);
        }
        else
        {
            LevelLinks.Post(CookingMessageType.OnFoodBurned, conditionType, position, this);
        }

        LevelLinks.OnFoodBurned(activeFoodId);
        activeClock?.HideClock();
        animationController?.PlayAnimation("lv3", true);
        LevelLinks.PlaySfx(burnSfx);
    }
}
