namespace TambleChef.Engine.Audio;

/// <summary>What an audio source was asked to do.</summary>
public enum AudioCall
{
    Play,
    Stop,
    Pause,
    UnPause,
    PlayOneShot,
}
