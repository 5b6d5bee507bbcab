using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// A cooking appliance: one food at a time, moved through <see cref="MachineStates"/>. Stops for good when
/// the level ends.
/// </summary>
public abstract class Machine : TapTarget, IMessageHandle
{
    public const int AntiOverCookId = 100000;
    public const int InstantCookId = 120000;

    /// <summary>Appliance id: its record, its saved upgrade level and its work time.</summary>
    public int id = 100;

    /// <summary>The food it cooks; also the ingredient whose level picks the food's skin.</summary>
    public int foodId;

    /// <summary>Timing of the food; the named fields below read and write it.</summary>
    protected CookBurnCycle cycle = new(5f);

    protected bool isPlaying = true;
    protected bool canPlayAudio;
    public AudioClip? processSfx;
    public AudioClip? completeSfx;
    public AudioClip? burnSfx;
    protected MachineAnimationController? animationController;
    public AudioSource? audioSource;

    protected Machine()
    {
    }

    public float workDuration { get => cycle.workDuration; set => cycle.workDuration = value; }

    public float timeRemain { get => cycle.timeRemain; set => cycle.timeRemain = value; }

    public float clickTimeStamp { get => cycle.clickTimeStamp; set => cycle.clickTimeStamp = value; }

    public float burnTime { get => cycle.burnTime; set => cycle.burnTime = value; }

    public MachineStates state { get => cycle.state; set => cycle.state = value; }

    public bool IsPlaying => isPlaying;

    public MachineAnimationController? AnimationController => animationController;

    public virtual void Handle(Message message)
    {
        if (message.type != CookingMessageType.OnGameEnd)
        {
            return;
        }

        isPlaying = false;
        audioSource?.Pause();
    }

    public abstract bool FillIngredent();

    public abstract bool ServeFood();

    public abstract void TossFood();

    public abstract void BackToWorkingStatus();

    public virtual void PlayAudio(AudioClip? audioClip, bool isLoop)
    {
        if (!canPlayAudio || audioSource is null)
        {
            return;
        }

        audioSource.Stop();
        audioSource.Clip = audioClip;
        audioSource.Loop = isLoop;
        audioSource.Play();
    }

    public void ForcePauseAudio() => audioSource?.Stop();

    public void UnPauseAudio() => audioSource?.UnPause();

    protected override void OnEnable()
    {
        canPlayAudio = LevelLinks.Sfx;
        LevelLinks.Bus.AddSubcriber(CookingMessageType.OnGameEnd, this);
        animationController = GetComponent<MachineAnimationController>();
    }

    protected override void OnDisable() => LevelLinks.Bus.RemoveSubcriber(CookingMessageType.OnGameEnd, this);

    /// <summary>The audio rule: silent while game time is stopped.</summary>
    protected void FollowTimeScale() => audioSource?.SetHeld(Time.Scale == 0f);

    protected static bool BoosterActive(int boosterId) => LevelLinks.CheckItemActive(boosterId);
}
