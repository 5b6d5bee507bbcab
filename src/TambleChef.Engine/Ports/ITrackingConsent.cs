namespace TambleChef.Engine.Ports;

/// <summary>The system's ad-tracking consent. Where the platform has none: not determined and no identifier.</summary>
public interface ITrackingConsent
{
    TrackingStatus Status { get; }

    /// <summary>Asks the player; <see cref="Completed"/> reports the answer on the main thread.</summary>
    void Request();

    event Action<TrackingStatus>? Completed;

    string? AdvertisingId { get; }
}
