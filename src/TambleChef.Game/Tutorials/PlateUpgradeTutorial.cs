using System.Collections;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Tutorials;

/// <summary>Restaurant 1's plate upgrade pointer: the plate's button is selected a second after it opens.</summary>
public sealed class PlateUpgradeTutorial : MachineUpgradeTutorial
{
    public const int PlateMachine = 100;
    public const float SelectDelay = 1f;

    /// <summary>The completed-tutorial id of the plates' free level.</summary>
    public const int TutorialId = 6100;

    protected override int MachineId => PlateMachine;

    protected override int LessonId => TutorialId;

    public PlateUpgradeTutorial Spawn(Vector3 upgradeButton, Transform? parent)
    {
        var copy = Instantiate(this, parent);
        copy.Init(upgradeButton);
        return copy;
    }

    public override void Init(Vector3 upgradeButton)
    {
        base.Init(upgradeButton);
        clickMachinePanel?.SetActive(false);
        // Spawned, it is what is on top: the pop-up under it waits for its first step.
        MenuOverlay.Hold(this);
        StartRoutine(SelectPlate());
    }

    IEnumerator SelectPlate()
    {
        yield return Wait.RealSeconds(SelectDelay);
        if (Tab is not { GameObject.ActiveInHierarchy: true })
        {
            // The tab it stands over has gone: it stays due, and the tab opened again brings it.
            MenuOverlay.SetCanBack(true);
            Destroy(GameObject);
            yield break;
        }

        clickMachinePanel?.SetActive(true);
        MenuOverlay.Release(this);
        if (Tab is { machinesBtn.Length: > 1 } tab) tab.machinesBtn[1].OnSelectMachine();
    }

    protected override void AfterUpgrade() => MenuOverlay.SetCanBack(true);
}
