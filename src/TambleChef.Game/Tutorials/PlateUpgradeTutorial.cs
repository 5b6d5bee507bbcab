using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Restaurant 1's plate upgrade pointer. Here only its spawn at the Upgrade button; its steps come with the menu
/// tutorials.
/// </summary>
public sealed class PlateUpgradeTutorial : Behaviour
{
    public PlateUpgradeTutorial Spawn(Vector3 upgradeButton, Transform? parent)
    {
        var copy = Instantiate(this, parent);
        copy.Transform.Position = upgradeButton;
        return copy;
    }
}
