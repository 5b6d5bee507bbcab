using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>A platform without a tracking-consent prompt: never determined, no identifier; a request answers so.</summary>
public sealed class AbsentTrackingConsent : ITrackingConsent
{
    private readonly MainThreadQueue queue;

    public AbsentTrackingConsent(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public TrackingStatus Status => TrackingStatus.NotDetermined;
    public string? AdvertisingId => null;
    public event Action<TrackingStatus>? Completed;

    public void Request() => queue.Post(() => Completed?.Invoke(TrackingStatus.NotDetermined));
}
