using System.Collections;
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The spotlight on a broken condition: it hides the level's interface, points at where the rule was broken and
/// closes itself after a few seconds if the player does not.
/// </summary>
public sealed class ConditionViolatePanelController : Behaviour
{
    public const string InterfaceCanvasName = "CanvasHud";
    public const float TapDelay = 0.5f;
    public const float AutoCloseDelay = 3f;

    public Transform? mask;
    public Text? tutorialMessage;
    public GameObject? mainCanvas;
    public AudioClip? popUpClip;
    public bool canDestroy;

    public ConditionViolatePanelController Spawn(Vector3 maskPos, string text)
    {
        TutorialOverlay.SetCanBack(false);
        var copy = Instantiate(this);
        copy.Init(maskPos, text);
        return copy;
    }

    public void Init(Vector3 maskPos, string text)
    {
        TutorialOverlay.MoveOver(mask, maskPos);
        mainCanvas = GameObject.Find(InterfaceCanvasName);
        mainCanvas?.SetActive(false);
        if (tutorialMessage is not null)
        {
            tutorialMessage.Value = text;
        }

        TutorialOverlay.PlaySfx(popUpClip);
        Delay.Call(TapDelay, () => canDestroy = true, realTime: true, owner: this);

        // The frame that broke the rule finishes at full speed.
        StartRoutine(StopTimeNextFrame());
    }

    protected override void Start() => Delay.Call(AutoCloseDelay, OnClick, realTime: true, owner: this);

    public void OnClick()
    {
        if (!canDestroy)
        {
            return;
        }

        canDestroy = false;
        TutorialOverlay.RunTime();
        TutorialOverlay.SetCanBack(true);
        Destroy(GameObject);
        mainCanvas?.SetActive(true);
    }

    private static IEnumerator StopTimeNextFrame()
    {
        yield return null;
        TutorialOverlay.StopTime();
    }
}
