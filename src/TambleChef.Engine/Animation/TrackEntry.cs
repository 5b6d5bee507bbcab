namespace TambleChef.Engine.Animation;

/// <summary>One animation playing on a track of an animation state.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState? state, int trackIndex, string animation, float duration, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Duration = duration;
        Loop = loop;
    }

    /// <summary>The state it plays on; null for the stand-in returned when an animation name was unknown.</summary>
    public AnimationState? State { get; }

    public int TrackIndex { get; }

    public string Animation { get; }

    public bool Loop { get; }

    /// <summary>Length of one cycle in seconds, from the skeleton data.</summary>
    public float Duration { get; }

    /// <summary>Seconds this entry has played, scaled by both time scales; 0 when it is set.</summary>
    public float TrackTime => (float)Time;

    /// <summary>This entry's own speed factor, multiplied with the state's.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Where in the animation the pose is: wraps for a loop, holds the last pose once a single play ends.</summary>
    public float AnimationTime
    {
        get
        {
            if (!(Duration > 0))
            {
                return 0;
            }

            return Loop ? (float)(Time % Duration) : (float)Math.Min(Time, Duration);
        }
    }

    /// <summary>True once a full cycle has played.</summary>
    public bool IsComplete => Time >= Duration;

    /// <summary>Complete events fired so far (each loop cycle counts).</summary>
    public int CompleteCount { get; internal set; }

    internal double Time { get; set; }

    internal bool StartPending { get; set; }

    internal bool CompleteQueued { get; set; }

    public override string ToString() => Animation + (Loop ? " (loop)" : " (once)") + " @" + TrackTime;
}
