/*
 * Choices for a LocalNotification's required Style; an unset value reads as Normal.
 */
namespace TambleChef.Engine.Ports;

public enum NotificationStyle
{
    Normal,
    Simple,
    Custom,
}
