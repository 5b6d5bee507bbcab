using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>The pop-up that explains a level's condition or time limit when the level starts.</summary>
public sealed class ConditionTutorialPanelController : Behaviour
{
    /// <summary>Real seconds before a tap may close it, so the opening tap of the level cannot skip it.</summary>
    public const float TapDelay = 0.5f;

    public Text? tutorialMessage;
    public AudioClip? popUpClip;
    public bool canDestroy;

    /// <summary>Called on the template: opens a copy with the text.</summary>
    public ConditionTutorialPanelController Spawn(string text)
    {
        TutorialOverlay.SetCanBack(false);
        var copy = Instantiate(this);
        copy.Init(text);
        return copy;
    }

    public void Init(string text)
    {
        TutorialOverlay.PlaySfx(popUpClip);
        if (tutorialMessage is not null)
        {
            tutorialMessage.Value = text;
        }

        Delay.Call(TapDelay, () => canDestroy = true, realTime: true, owner: this);
        TutorialOverlay.StopTime();
    }

    public void OnClick()
    {
        if (!canDestroy)
        {
            return;
        }

        canDestroy = false;
        TutorialOverlay.SetCanBack(true);
        TutorialOverlay.RunTime();
        Destroy(GameObject);
    }
}
