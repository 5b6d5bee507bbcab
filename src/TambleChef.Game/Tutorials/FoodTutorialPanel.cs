using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>Base of the spotlights on a dish a customer orders for the first time.</summary>
public abstract class FoodTutorialPanel : Behaviour
{
    public AudioClip? popUpClip;
    public Transform? mask;

    /// <summary>Called on the template: opens a copy over the order icon.</summary>
    public abstract void Spawn(Vector3 position);

    public void Init(Vector3 position)
    {
        TutorialOverlay.PlaySfx(popUpClip);
        TutorialOverlay.MoveOver(mask, position);
        TutorialOverlay.StopTime();
    }
}
