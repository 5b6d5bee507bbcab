using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;

namespace TambleChef.Game.Tutorials;

/// <summary>Teaches the double tap that throws burned food away, on the appliance whose food burned.</summary>
public sealed class FoodTossTutorialPanel : Behaviour
{
    /// <summary>Real seconds within which the second tap must follow the first.</summary>
    public const float DoubleTapWindow = 0.5f;

    /// <summary>The hint's words: the double tap it asks for.</summary>
    public const string MessageKey = "tut_toss_food";

    public AudioClip? popUpClip;
    public Text? tutorialMessage;
    public Transform? mask;
    public Transform? focusBtn;
    public float timeStamp;
    public Machine? burnMachine;

    public FoodTossTutorialPanel Spawn(Machine? machine)
    {
        var copy = Instantiate(this);
        copy.Init(machine);
        return copy;
    }

    public void Init(Machine? machine)
    {
        TutorialOverlay.PlaySfx(popUpClip);
        if (tutorialMessage is not null)
        {
            tutorialMessage.Value = TutorialOverlay.Text(MessageKey);
        }

        burnMachine = machine;
        if (machine is not null)
        {
            TutorialOverlay.MoveOver(mask, machine.Transform.Position);
        }

        if (focusBtn is not null && mask is not null)
        {
            focusBtn.Position = mask.Position;
        }

        TutorialOverlay.StopTime();
    }

    public void OnClick()
    {
        var now = Time.RealTime;
        if (now - timeStamp > DoubleTapWindow)
        {
            timeStamp = now;
            return;
        }

        TutorialOverlay.RunTime();
        if (Exists(burnMachine))
        {
            burnMachine!.TossFood();
        }

        Destroy(GameObject);
    }
}
