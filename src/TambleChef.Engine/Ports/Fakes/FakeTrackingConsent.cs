/*
 * Counts each request and posts the answer chosen at that moment, so Status keeps its old value
 * until the queue is drained.
 */
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Tracking consent whose answer the test chooses; the answer arrives on the main thread.</summary>
public sealed class FakeTrackingConsent : ITrackingConsent
{
    private readonly MainThreadQueue queue;

    public FakeTrackingConsent(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public TrackingStatus Status { get; set; } = TrackingStatus.NotDetermined;
    public TrackingStatus Answer { get; set; } = TrackingStatus.Authorized;
    public string? AdvertisingId { get; set; }
    public int RequestCount { get; private set; }
    public event Action<TrackingStatus>? Completed;

    public void Request()
    {
        RequestCount++;
        var answer = Answer;
        queue.Post(() =>
        {
            // Set before the event, so a handler reading Status sees the new answer. Requests made
            // after an answer raise the event again.
            Status = answer;
            Completed?.Invoke(answer);
        });
    }
}
