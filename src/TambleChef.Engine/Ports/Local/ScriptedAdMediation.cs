/*
 * Stands in for an ad network: calls are recorded and answered with events whose outcome is set by
 * public properties. Load and show calls check the current state, then post their events to the
 * main-thread queue, so handlers run when the queue is drained, not inside the call. Init has to
 * come first, since before it loads fail and rewarded videos count as unavailable. An interstitial
 * must also be loaded, and the queue drained, before it can be shown. Handlers are kept per event
 * kind and all posted events reach them through Dispatch.
 */
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Ad mediation without an ad network: availability, load results and the order of a rewarded video's
/// events are knobs the host or a test sets. With <see cref="AutoPlay"/> off, a show only records and the
/// driver emits the events itself. Every event is posted to the main-thread queue, state changes with it.
/// </summary>
public class ScriptedAdMediation : IAdMediation
{
    public static readonly AdError NoAdsToShow = new(509, "Show Fail - No ads to show");
    public static readonly AdError NotInitialized = new(508, "Init Fail - not initialised");

    private readonly MainThreadQueue queue;
    private readonly Dictionary<AdEvent, List<Delegate>> handlers = new();
    private readonly List<string> calls = new();
    /// <summary>
    /// Set only from the queue, and kept apart from initialisation: availability posted before Init
    /// is remembered but stays hidden by IsRewardedVideoAvailable until Init has run.
    /// </summary>
    private bool rewardedAvailable;

    public ScriptedAdMediation(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>Whether a rewarded video becomes available once initialised.</summary>
    public bool RewardedAvailableOnInit { get; set; } = true;

    public bool InterstitialLoads { get; set; } = true;
    public AdError InterstitialLoadError { get; set; } = new(606, "No fill");

    /// <summary>Events a rewarded show emits, in order, when <see cref="AutoPlay"/> is on.</summary>
    public IReadOnlyList<AdEvent> RewardedShowScript { get; set; } =
        [AdEvent.RewardedStarted, AdEvent.RewardedRewarded, AdEvent.RewardedEnded, AdEvent.RewardedClosed];

    public IReadOnlyList<AdEvent> InterstitialShowScript { get; set; } =
        [AdEvent.InterstitialOpened, AdEvent.InterstitialShowSucceeded, AdEvent.InterstitialClosed];

    public bool AutoPlay { get; set; } = true;

    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsPaused { get; private set; }
    public bool NetworkTracking { get; private set; }
    public bool IsInterstitialReady { get; private set; }
    public bool IsRewardedVideoAvailable => IsInitialized && rewardedAvailable;

    /// <summary>Every call made, as "Name" or "Name:argument", in order.</summary>
    public IReadOnlyList<string> Calls => calls;

    public void Init(string appKey)
    {
        calls.Add("Init:" + appKey);
        AppKey = appKey;
        // Takes effect at once, while rewarded availability follows only when the queue runs the
        // post made below; in between, a rewarded show still fails with error 509.
        IsInitialized = true;
        if (RewardedAvailableOnInit)
            SetRewardedAvailable(true);
    }

    public void ValidateIntegration() => calls.Add("ValidateIntegration");

    public void SetNetworkTracking(bool on)
    {
        calls.Add("SetNetworkTracking:" + on);
        NetworkTracking = on;
    }

    public void SetPaused(bool paused)
    {
        calls.Add("SetPaused:" + paused);
        IsPaused = paused;
    }

    public void LoadInterstitial()
    {
        // Recorded before any check, so refused calls are listed too.
        calls.Add("LoadInterstitial");
        if (!IsInitialized)
        {
            Emit(AdEvent.InterstitialLoadFailed, NotInitialized);
            return;
        }
        // The outcome is chosen now, not when the queue runs: changing InterstitialLoads after
        // this call affects only later loads.
        if (InterstitialLoads)
            queue.Post(() =>
            {
                // Set just before the event goes out, so a handler of InterstitialReady can show
                // the ad straight away.
                IsInterstitialReady = true;
                Dispatch(AdEvent.InterstitialReady, false, null);
            });
        else
            Emit(AdEvent.InterstitialLoadFailed, InterstitialLoadError);
    }

    public void ShowInterstitial(string? placement = null)
    {
        calls.Add("ShowInterstitial:" + placement);
        if (!IsInterstitialReady)
        {
            Emit(AdEvent.InterstitialShowFailed, NoAdsToShow);
            return;
        }
        // Used up at once, even with AutoPlay off: a second show without a new load in between
        // gets InterstitialShowFailed with error 509. A rewarded show, by contrast, leaves
        // availability as it was.
        IsInterstitialReady = false;
        if (AutoPlay)
        {
            foreach (var kind in InterstitialShowScript)
                Emit(kind);
        }
    }

    public void ShowRewardedVideo(string? placement = null)
    {
        calls.Add("ShowRewardedVideo:" + placement);
        if (!IsRewardedVideoAvailable)
        {
            Emit(AdEvent.RewardedShowFailed, NoAdsToShow);
            return;
        }
        if (AutoPlay)
        {
            foreach (var kind in RewardedShowScript)
                Emit(kind);
        }
    }

    /// <summary>Changes availability and reports the change (when initialised) on the main thread.</summary>
    public void SetRewardedAvailable(bool available)
    {
        queue.Post(() =>
        {
            // Compared when the post runs, so of two queued calls with true only the first raises
            // an event.
            if (rewardedAvailable == available)
                return;
            rewardedAvailable = available;
            if (IsInitialized)
                Dispatch(AdEvent.RewardedAvailabilityChanged, available, null);
        });
    }

    /// <summary>Posts an event without payload (or with the default error for a failure event).</summary>
    public void Emit(AdEvent kind) => Emit(kind, IsFailure(kind) ? NoAdsToShow : null);

    public void Emit(AdEvent kind, AdError? error)
    {
        // Availability needs its flag and the stored state changed together; from here handlers
        // would always be given false.
        if (kind == AdEvent.RewardedAvailabilityChanged)
            throw new ArgumentException("Use SetRewardedAvailable for availability changes", nameof(kind));
        queue.Post(() => Dispatch(kind, false, error));
    }

    public void On(AdEvent kind, Action handler) => Add(kind, handler);

    /// <summary>
    /// Handlers added here get the new value; one added through On for the same kind is called
    /// without it.
    /// </summary>
    public void OnAvailabilityChanged(Action<bool> handler) => Add(AdEvent.RewardedAvailabilityChanged, handler);

    public void OnFailure(AdEvent kind, Action<AdError> handler)
    {
        if (!IsFailure(kind))
            throw new ArgumentException($"{kind} carries no error", nameof(kind));
        Add(kind, handler);
    }

    /// <summary>
    /// Removes by delegate equality, so pass the delegate that was added; a second lambda with the
    /// same text does not match.
    /// </summary>
    public void Off(AdEvent kind, Delegate handler)
    {
        if (handlers.TryGetValue(kind, out var list))
            list.Remove(handler);
    }

    public int HandlerCount(AdEvent kind) => handlers.TryGetValue(kind, out var list) ? list.Count : 0;

    public static bool IsFailure(AdEvent kind) =>
        kind is AdEvent.RewardedShowFailed or AdEvent.InterstitialLoadFailed or AdEvent.InterstitialShowFailed;

    private void Add(AdEvent kind, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(kind, out var list))
            handlers[kind] = list = new List<Delegate>();
        // Adding an equal delegate twice keeps one entry, so it runs once per event and a single
        // Off removes it.
        if (!list.Contains(handler))
            list.Add(handler);
    }

    private void Dispatch(AdEvent kind, bool flag, AdError? error)
    {
        if (!handlers.TryGetValue(kind, out var list) || list.Count == 0)
            return;
        // Iterates over a copy so handlers may add or remove handlers while running; one removed
        // midway is still called this time, and one added waits for the next event.
        foreach (var handler in list.ToArray())
        {
            switch (handler)
            {
                case Action plain:
                    plain();
                    break;
                case Action<bool> withFlag:
                    withFlag(flag);
                    break;
                case Action<AdError> withError:
                    // A failure emitted with a null error still hands its handlers an error, 509.
                    withError(error ?? NoAdsToShow);
                    break;
            }
        }
    }
}
