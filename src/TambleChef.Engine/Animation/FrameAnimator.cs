using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Animation;

/// <summary>
/// A frame animation with named states. It only records what it was asked to play (the view draws the state
/// name; tests read it): no clock, no events. Plays are accepted while the object is inactive, so a reused
/// object shows the state it was last given when it reappears.
/// </summary>
public sealed class FrameAnimator : Behaviour
{
    /// <summary>Plays kept in <see cref="History"/>; older ones are dropped so a long session stays small.</summary>
    public const int HistoryLimit = 256;

    private readonly List<string> history = new();
    private HashSet<string> states = new(StringComparer.Ordinal);

    /// <summary>The states the animation offers; empty accepts any name.</summary>
    public HashSet<string> States
    {
        get => states;
        set => states = value ?? new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The state played last; null before any play.</summary>
    public string? State { get; private set; }

    /// <summary>Where in the state it was started (0..1); a pose frozen with speed 0 keeps it.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Playback speed factor; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The latest accepted plays (up to <see cref="HistoryLimit"/>), oldest first.</summary>
    public IReadOnlyList<string> History => history;

    /// <summary>Number of accepted plays since the animator was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Adds states (builder convenience); returns this animator for chaining.</summary>
    public FrameAnimator WithStates(params string[] names)
    {
        foreach (var n in names)
        {
            states.Add(n);
        }

        return this;
    }

    /// <summary>Plays a state from its start.</summary>
    public void Play(string state) => Play(state, 0f);

    /// <summary>Plays a state from a normalised time. An unknown name is logged as a warning and changes nothing.</summary>
    public void Play(string state, float normalizedTime)
    {
        if (string.IsNullOrEmpty(state) || (states.Count > 0 && !states.Contains(state)))
        {
            World.Log.Warning("Animator state not found: " + state + " (on " + Name + ")");
            return;
        }

        State = state;
        NormalizedTime = float.IsNaN(normalizedTime) ? 0f : Math.Clamp(normalizedTime, 0f, 1f);
        if (history.Count >= HistoryLimit)
        {
            history.RemoveAt(0);
        }

        history.Add(state);
        PlayCount++;
    }

    /// <summary>True when the given state is the one played last.</summary>
    public bool IsInState(string state) => string.Equals(State, state, StringComparison.Ordinal);

    protected override void OnCloned()
    {
        // A copy shows the template's current state but starts its own record of plays.
        history.Clear();
        PlayCount = 0;
        states = new HashSet<string>(states, StringComparer.Ordinal);
    }
}
