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


    protected override int MachineId => PlateMachine;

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
        StartRoutine(SelectPlate());
    }

    IEnumerator SelectPlate()
    {
        yield return Wait.RealSeconds(SelectDelay);
        clickMachinePanel?.SetActive(true);
        if (Tab is { machinesBtn.Length: > 1 } tab) tab.machinesBtn[1].OnSelectMachine();
    }

    protected override void AfterUpgrade() => MenuOverlay.SetCanBack(true);
}
