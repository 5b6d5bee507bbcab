using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Restaurant 1's bread-machine upgrade pointer; when the plate is also due it hands over to the plate pointer and
/// leaves the back key off until that one is done.
/// </summary>
public sealed class BreadMachineUpgradeTutorial : MachineUpgradeTutorial
{
    public const int BreadMachine = 110;

    /// <summary>The completed-tutorial id of the toaster's free level.</summary>
    public const int TutorialId = 6110;

    public PlateUpgradeTutorial? plateUpgradeTutorial;
    public bool canSpawnPlateTut;

    public bool plateFollows => canSpawnPlateTut;

    protected override int MachineId => BreadMachine;

    protected override int LessonId => TutorialId;

    public BreadMachineUpgradeTutorial Spawn(Vector3 upgradeButton, Transform? parent, bool plateTutorialFollows)
    {
        var copy = Instantiate(this, parent);
        copy.canSpawnPlateTut = plateTutorialFollows;
        copy.Init(upgradeButton);
        return copy;
    }

    public override void Init(Vector3 upgradeButton)
    {
        base.Init(upgradeButton);
        clickMachinePanel?.SetActive(true);
    }

    protected override void AfterUpgrade()
    {
        if (canSpawnPlateTut && plateUpgradeTutorial is not null) plateUpgradeTutorial.Spawn(upgradeBtnPos, Transform.Parent);
        else MenuOverlay.SetCanBack(true);
    }
}
