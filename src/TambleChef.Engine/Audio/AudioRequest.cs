namespace TambleChef.Engine.Audio;

/// <summary>One recorded request to an audio source, with the clip it concerned and whether it looped.</summary>
public readonly record struct AudioRequest(AudioCall Call, AudioClip? Clip, bool Loop)
{
    /// <summary>"play x", "play x loop", "oneshot x", "stop", "pause", "unpause".</summary>
    public override string ToString() => Call switch
    {
        AudioCall.Play => "play " + (Clip?.Name ?? "(none)") + (Loop ? " loop" : string.Empty),
        AudioCall.PlayOneShot => "oneshot " + (Clip?.Name ?? "(none)"),
        AudioCall.Stop => "stop",
        AudioCall.Pause => "pause",
        _ => "unpause",
    };
}
