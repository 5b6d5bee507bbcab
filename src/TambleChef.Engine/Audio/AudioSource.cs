using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Audio;

/// <summary>
/// A sound player on an object. Nothing is heard; it records what it was asked and keeps the play state a
/// game would read. A single play of a clip with a known length ends after that many real seconds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Requests kept in <see cref="Requests"/>; the oldest are dropped (sources paused every frame stay small).</summary>
    public const int RequestLimit = 256;

    // The latest requests as a ring: sources paused or unpaused every frame would otherwise shift the whole list
    // on every request once it is full.
    private AudioRequest[] requests = [];
    private int firstRequest;
    private int requestCount;
    private bool playing;
    private bool paused;
    private double playStart;
    private double pausedAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>True after Play until Stop, or until a single play of a clip with a known length has run out.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || paused)
            {
                return false;
            }

            if (!Loop && Clip is { Length: > 0 } clip && world is not null && world.Clock.RealTime - playStart >= clip.Length)
            {
                playing = false;
            }

            return playing;
        }
    }

    public bool IsPaused => playing && paused;

    /// <summary>The latest requests, oldest first.</summary>
    public IReadOnlyList<AudioRequest> Requests => new RequestView(this);

    /// <summary>Number of one-shot plays since the source was made.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>Number of Play calls since the source was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Clip of the latest one-shot, if any.</summary>
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>Plays the clip from its start (a playing clip restarts).</summary>
    public void Play()
    {
        Record(AudioCall.Play, Clip);
        PlayCount++;
        playing = Clip is not null;
        paused = false;
        playStart = Now;
    }

    public void Stop()
    {
        Record(AudioCall.Stop, null);
        playing = false;
        paused = false;
    }

    /// <summary>Holds a playing clip where it is.</summary>
    public void Pause()
    {
        Record(AudioCall.Pause, null);
        if (playing && !paused)
        {
            paused = true;
            pausedAt = Now;
        }
    }

    /// <summary>Goes on from where Pause held it.</summary>
    public void UnPause()
    {
        Record(AudioCall.UnPause, null);
        if (playing && paused)
        {
            paused = false;
            playStart += Now - pausedAt;
        }
    }

    /// <summary>
    /// Pauses (<paramref name="held"/>) or unpauses, asking only when that changes something: a source that follows a
    /// state every frame would otherwise fill its requests and the world's audio log with calls that do nothing.
    /// </summary>
    public void SetHeld(bool held)
    {
        if (held && playing && !paused)
        {
            Pause();
        }
        else if (!held && playing && paused)
        {
            UnPause();
        }
    }

    /// <summary>Plays a clip over whatever sounds; it does not change the source's clip or state.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(AudioCall.PlayOneShot, clip);
        OneShotCount++;
        LastOneShot = clip;
    }

    /// <summary>The requests as text, for test messages.</summary>
    public IEnumerable<string> Describe() => Requests.Select(r => r.ToString());

    protected override void OnDisable()
    {
        // A source on an object being hidden falls silent, as it would on a device.
        playing = false;
        paused = false;
    }

    protected override void OnCloned()
    {
        requests = [];
        firstRequest = 0;
        requestCount = 0;
        OneShotCount = 0;
        PlayCount = 0;
        LastOneShot = null;
    }

    private double Now => world?.Clock.RealTime ?? 0;

    private void Record(AudioCall call, AudioClip? clip)
    {
        var request = new AudioRequest(call, clip, call == AudioCall.Play && Loop);
        if (requestCount < RequestLimit)
        {
            // Until the ring is full the requests start at 0, so it grows by plain copies.
            if (requestCount == requests.Length)
            {
                Array.Resize(ref requests, Math.Min(RequestLimit, Math.Max(8, requests.Length * 2)));
            }

            requests[requestCount++] = request;
        }
        else
        {
            requests[firstRequest] = request;
            firstRequest = (firstRequest + 1) % RequestLimit;
        }

        world?.AudioLog.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this), call, clip?.Name ?? "", call == AudioCall.Play && Loop, Mute);
    }

    private sealed class RequestView(AudioSource source) : IReadOnlyList<AudioRequest>
    {
        public int Count => source.requestCount;

        public AudioRequest this[int index] => (uint)index < (uint)source.requestCount
            ? source.requests[(source.firstRequest + index) % RequestLimit]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<AudioRequest> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
