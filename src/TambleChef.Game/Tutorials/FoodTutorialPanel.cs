using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>Base of the spotlights on a dish a customer orders for the first time.</summary>
public abstract class FoodTutorialPanel : Behaviour
{
    public AudioClip? popUpClip;
    public Transform? mask;
    public Text? tutorialMessage;

    /// <summary>The words under the spotlight: what it shows and what its tap does.</summary>
    protected abstract string MessageKey { get; }

    /// <summary>Called on the template: opens a copy over the order icon.</summary>
    public abstract void Spawn(Vector3 position);

    public void Init(Vector3 position)
    {
        TutorialOverlay.PlaySfx(popUpClip);
        if (tutorialMessage is not null)
        {
            tutorialMessage.Value = TutorialOverlay.Text(MessageKey);
        }

        TutorialOverlay.MoveOver(mask, position);
        TutorialOverlay.StopTime();
    }
}
