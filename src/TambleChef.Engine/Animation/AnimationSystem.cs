namespace TambleChef.Engine.Animation;

/// <summary>Skeletal animation clocks of one world; advanced once a frame by the world.</summary>
public sealed class AnimationSystem
{
    private readonly List<AnimationState?> states = new();
    private readonly List<TrackEntry> starts = new();
    private readonly List<TrackEntry> completes = new();
    private readonly Func<Exception, bool> report;
    private int holes;

    public AnimationSystem()
    {
        report = Report;
    }

    /// <summary>Number of registered states.</summary>
    public int Count => states.Count - holes;

    /// <summary>Adds a state to the world's clock (skeleton components do this when enabled). A state registered twice advances once.</summary>
    public void Register(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state.System, this))
        {
            return;
        }

        state.System?.Unregister(state);
        state.System = this;
        states.Add(state);
    }

    /// <summary>Takes a state off the clock; its events not yet fired this frame are dropped.</summary>
    public void Unregister(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.System, this))
        {
            return;
        }

        state.System = null;
        var i = states.IndexOf(state);
        if (i >= 0)
        {
            states[i] = null;
            holes++;
        }
    }

    public bool IsRegistered(AnimationState state) => state != null && ReferenceEquals(state.System, this);

    /// <summary>Advances every registered animation state by the frame's game delta.</summary>
    public void Advance(float gameDelta)
    {
        try
        {
            // States registered by event handlers first advance next frame.
            var n = states.Count;
            for (var i = 0; i < n; i++)
            {
                var s = states[i];
                if (s is null)
                {
                    continue;
                }

                // A destroyed skeleton reads as gone at once, before its end-of-frame hooks take it off.
                if (s.Owner is { IsAlive: false })
                {
                    Unregister(s);
                    continue;
                }

                s.Advance(gameDelta, starts, completes);
            }

            AnimationState.FireStarts(starts, 0, starts.Count, this, report);
            AnimationState.FireCompletes(completes, 0, completes.Count, this, report);
        }
        finally
        {
            starts.Clear();
            completes.Clear();
            Compact();
        }
    }

    /// <summary>A faulty event handler is logged by the owning world and the other events still fire.</summary>
    private bool Report(Exception e)
        => World.CurrentOrNull is { } w && ReferenceEquals(w.Animations, this) && w.Swallow(e, null, "animation event");

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        states.RemoveAll(static s => s == null);
        holes = 0;
    }
}
