namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Notifications as a record of what was asked: this machine shows none. Serves the App (reporting each
/// request) and tests alike.
/// </summary>
public sealed class RecordingNotifications : INotifications
{
    private readonly List<LocalNotification> scheduled = new();
    private readonly List<LocalNotification> pending = new();
    private readonly Action<string>? report;

    public RecordingNotifications(Action<string>? report = null) => this.report = report;

    public int CancelAllCount { get; private set; }

    /// <summary>Every notification ever scheduled, in order.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    /// <summary>Those scheduled since the last cancel-all.</summary>
    public IReadOnlyList<LocalNotification> Pending => pending;

    public void CancelAll()
    {
        CancelAllCount++;
        pending.Clear();
        report?.Invoke("Notifications cancelled");
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        scheduled.Add(notification);
        pending.Add(notification);
        report?.Invoke($"Notification in {notification.DelaySeconds} s: {notification.Title} - {notification.Text}");
    }
}
