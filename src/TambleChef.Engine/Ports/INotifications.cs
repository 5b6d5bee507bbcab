namespace TambleChef.Engine.Ports;

/// <summary>Local notifications the app schedules for later.</summary>
public interface INotifications
{
    void CancelAll();

    void Schedule(LocalNotification notification);
}
