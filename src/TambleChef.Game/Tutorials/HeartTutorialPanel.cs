/*
 * Explains hearts in two texts on one panel while game time stands still. HeartGoalTutorial turns
 * the back key off and calls Spawn on its template, whose copy stops time in Init. The first tap
 * moves the mask and swaps the text; the second gives back the key, restarts time and destroys the
 * copy.
 */
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>The two-step explanation of the heart goal: what hearts are, then where a customer shows one.</summary>
public sealed class HeartTutorialPanel : Behaviour
{
    public const string FirstTextKey = "tut_heart_1";
    public const string SecondTextKey = "tut_heart_2";

    public Vector3 maskPos;
    public AudioClip? popUpClip;
    public Transform? mask;
    public Text? tutorialMessage;
    public int clickCount;

    public HeartTutorialPanel Spawn(Vector3 position)
    {
        var copy = Instantiate(this);
        copy.Init(position);
        return copy;
    }

    public void Init(Vector3 position)
    {
        maskPos = position;
        SetText(FirstTextKey);
        TutorialOverlay.PlaySfx(popUpClip);
        clickCount = 0;
        TutorialOverlay.StopTime();
    }

    public void OnClick()
    {
        if (clickCount == 0)
        {
            clickCount = 1;
            if (mask is not null)
            {
                // The position passed to Spawn takes effect only here, so during the first text
                // the mask stays where the template has it.
                mask.Position = maskPos;
            }

            SetText(SecondTextKey);
            return;
        }

        TutorialOverlay.SetCanBack(true);
        TutorialOverlay.RunTime();
        Destroy(GameObject);
    }

    private void SetText(string key)
    {
        if (tutorialMessage is not null)
        {
            tutorialMessage.Value = TutorialOverlay.Text(key);
        }
    }
}
