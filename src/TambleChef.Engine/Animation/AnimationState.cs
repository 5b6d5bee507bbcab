namespace TambleChef.Engine.Animation;

/// <summary>
/// Tracks of playing skeletal animations and their clocks. Each advance moves every current entry by
/// delta x state scale x entry scale; start events fire first, then complete events. A looping entry
/// completes at every multiple of its duration, a single play once at its end (then holds its last pose).
/// </summary>
public sealed class AnimationState
{
    // Enough for absurd speeds; a frame never needs more cycles than this.
    private const int MaxCompletesPerAdvance = 10_000;

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<TrackEntry> ownStarts = new();
    private readonly List<TrackEntry> ownCompletes = new();
    private Action<string>? logError;

    /// <param name="logError">Where unknown names are reported; skeleton components pass the world's log.</param>
    public AnimationState(SkeletonData data, Action<string>? logError = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.logError = logError;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed factor for every track: 0 pauses the state.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Raised at the first advance after an entry was set.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised each time an entry finishes a cycle (every loop cycle, or the one play of a single entry).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Number of track slots in use (the highest track set, plus one).</summary>
    public int TrackCount => tracks.Count;

    /// <summary>
    /// Plays an animation on a track from its start, replacing what played there. An unknown name is logged as an
    /// error and changes nothing; the returned stand-in entry is then attached to nothing.
    /// </summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        if (name == null || !Data.Animations.TryGetValue(name, out var duration))
        {
            AnimationLog.Error(logError, "Animation not found: " + name + " (skeleton " + Data.Name + ")");
            return new TrackEntry(null, track, name ?? string.Empty, 0, loop);
        }

        while (tracks.Count <= track)
        {
            tracks.Add(null);
        }

        var entry = new TrackEntry(this, track, name, duration, loop) { StartPending = true };
        tracks[track] = entry;
        ViewChanged();
        return entry;
    }

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < tracks.Count)
        {
            tracks[track] = null;
            ViewChanged();
        }
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            tracks[i] = null;
        }

        ViewChanged();
    }

    // What plays is what the player's view labels the skeleton with.
    private void ViewChanged() => (Owner as Objects.Component)?.GameObject?.ViewChanged();

    /// <summary>Advances this state alone and fires its events (start events, then complete events).</summary>
    public void Update(float delta)
    {
        try
        {
            Advance(delta, ownStarts, ownCompletes);
            FireStarts(ownStarts, 0, ownStarts.Count);
            FireCompletes(ownCompletes, 0, ownCompletes.Count);
        }
        finally
        {
            ownStarts.Clear();
            ownCompletes.Clear();
        }
    }

    /// <summary>Moves the clocks and queues the events this advance produces, without firing them.</summary>
    internal void Advance(float delta, List<TrackEntry> starts, List<TrackEntry> completes)
    {
        var scaled = (double)delta * TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null)
            {
                continue;
            }

            if (e.StartPending)
            {
                e.StartPending = false;
                starts.Add(e);
            }

            var before = e.Time;
            var after = before + scaled * e.TimeScale;
            e.Time = after;
            var d = (double)e.Duration;
            if (e.Loop)
            {
                int cycles;
                if (d > 0)
                {
                    var crossed = Math.Floor(after / d) - Math.Floor(before / d);
                    cycles = crossed > 0 ? (int)Math.Min(crossed, MaxCompletesPerAdvance) : 0;
                }
                else
                {
                    // A zero-length loop ends a cycle on every advance that moves it.
                    cycles = after > before ? 1 : 0;
                }

                for (var c = 0; c < cycles; c++)
                {
                    completes.Add(e);
                }
            }
            else if (!e.CompleteQueued && after >= d)
            {
                e.CompleteQueued = true;
                completes.Add(e);
            }
        }
    }

    internal bool IsCurrent(TrackEntry e) => e.TrackIndex < tracks.Count && ReferenceEquals(tracks[e.TrackIndex], e);

    internal static void FireStarts(List<TrackEntry> starts, int from, int to, AnimationSystem? system = null,
        Func<Exception, bool>? report = null)
    {
        for (var i = from; i < to; i++)
        {
            var e = starts[i];
            var s = e.State!;
            if (s.IsCurrent(e) && (system == null || ReferenceEquals(s.System, system)))
            {
                try
                {
                    s.Start?.Invoke(e);
                }
                catch (Exception ex) when (report != null && report(ex))
                {
                }
            }
        }
    }

    internal static void FireCompletes(List<TrackEntry> completes, int from, int to, AnimationSystem? system = null,
        Func<Exception, bool>? report = null)
    {
        for (var i = from; i < to; i++)
        {
            var e = completes[i];
            var s = e.State!;

            // An entry replaced meanwhile (often from inside a complete handler) completes no more.
            if (!s.IsCurrent(e) || (system != null && !ReferenceEquals(s.System, system)))
            {
                continue;
            }

            e.CompleteCount++;
            try
            {
                s.Complete?.Invoke(e);
            }
            catch (Exception ex) when (report != null && report(ex))
            {
            }
        }
    }

    /// <summary>A fresh state for a copied skeleton: same tracks, entry times and scales, own clocks from here on.</summary>
    internal AnimationState CopyFor(Action<string>? log)
    {
        var copy = new AnimationState(Data, log) { TimeScale = TimeScale };
        foreach (var e in tracks)
        {
            if (e == null)
            {
                copy.tracks.Add(null);
                continue;
            }

            copy.tracks.Add(new TrackEntry(copy, e.TrackIndex, e.Animation, e.Duration, e.Loop)
            {
                TimeScale = e.TimeScale,
                Time = e.Time,
                StartPending = e.StartPending,
                CompleteCount = e.CompleteCount,
                CompleteQueued = e.CompleteQueued,
            });
        }

        return copy;
    }

    /// <summary>The component it belongs to; once that is destroyed the world clock drops the state.</summary>
    internal Objects.EngineObject? Owner { get; set; }

    /// <summary>The world clock it is registered with, if any.</summary>
    internal AnimationSystem? System { get; set; }

    internal void SetLog(Action<string>? log) => logError = log;
}
