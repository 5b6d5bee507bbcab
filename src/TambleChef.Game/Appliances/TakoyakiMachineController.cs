namespace TambleChef.Game.Appliances;

/// <summary>The takoyaki pan: fed by its holder, it puts takoyaki on every shown plate one frame after the cook.</summary>
public class TakoyakiMachineController : HolderFedMachine
{
    protected override void Start()
    {
        // The player's save only; the plates are shown by their station.
        SetUpBody(MachineParts.WorkTime(id, false, workDuration), MachineParts.MachineLevel(id, false));
        animationController?.SetMachineSkin(MachineParts.Skin(MachineParts.IngredientLevel(foodId, false)));
    }

    protected override void PlayFood(string anim, bool isLoop) => animationController?.PlayAnimation(anim, isLoop);

    protected override void PauseFood() => animationController?.Pause();

    protected override void CookEnded() => activeClock?.HideClock();

    protected override void BeforeStore() => PlayAudio(completeSfx, false);

    protected override void ShowStored() => animationController?.PlayAnimation("idle", false);
}
