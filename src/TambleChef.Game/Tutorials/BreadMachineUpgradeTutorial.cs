using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Restaurant 1's bread-machine upgrade pointer. Here only its spawn at the Upgrade button; its steps come with the
/// menu tutorials.
/// </summary>
public sealed class BreadMachineUpgradeTutorial : Behaviour
{
    public bool plateFollows;

    public BreadMachineUpgradeTutorial Spawn(Vector3 upgradeButton, Transform? parent, bool plateTutorialFollows)
    {
        var copy = Instantiate(this, parent);
        copy.Transform.Position = upgradeButton;
        copy.plateFollows = plateTutorialFollows;
        return copy;
    }
}
