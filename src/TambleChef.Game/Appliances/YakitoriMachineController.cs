/*
 * Runs the grill slots in step. Start reads the machine level, switches on that many slots and
 * gives them the ingredient's skin; later play and pause calls loop over the same slots.
 * machineLevel is the shared bound, so the playback methods depend on Start having set it.
 */
namespace TambleChef.Game.Appliances;

/// <summary>The yakitori grill: one animated grill slot per appliance level, feeding skewer plates.</summary>
public class YakitoriMachineController : HolderFedMachine
{
    /// <summary>One grill slot per appliance level.</summary>
    public MachineAnimationController?[] animationControllers = new MachineAnimationController?[3];

    public bool isEvent;
    public int machineLevel;

    protected override void Start()
    {
        machineLevel = MachineParts.MachineLevel(id, isEvent);
        SetUpBody(MachineParts.WorkTime(id, isEvent, workDuration), machineLevel);
        var skin = MachineParts.Skin(MachineParts.IngredientLevel(foodId, isEvent));
        // Both bounds matter: level 2 with three slots lights slots 0 and 1, and a level above the
        // array length stops at its end. Slots past the level are left as they are, not hidden.
        for (var i = 0; i < machineLevel && i < animationControllers.Length; i++)
        {
            if (animationControllers[i] is { } slot)
            {
                slot.GameObject.SetActive(true);
                slot.SetMachineSkin(skin);
            }
        }
    }

    /// <summary>Plays the animation looping on the shown grill slots.</summary>
    public void PlayAnimation(string anim)
    {
        for (var i = 0; i < machineLevel && i < animationControllers.Length; i++)
        {
            animationControllers[i]?.PlayAnimation(anim, true);
        }
    }

    public void PauseAllAnimation()
    {
        for (var i = 0; i < machineLevel && i < animationControllers.Length; i++)
        {
            animationControllers[i]?.Pause();
        }
    }

    /// <summary>
    /// isLoop is ignored: the grill slots loop even when a single play is asked for.
    /// </summary>
    protected override void PlayFood(string anim, bool isLoop) => PlayAnimation(anim);

    protected override void PauseFood() => PauseAllAnimation();

    protected override void CookEnded()
    {
    }

    protected override void BeforeStore() => activeClock?.HideClock();

    protected override void ShowStored() => PlayAnimation("idle");
}
