/*
 * Numbered tracking permission states; an unset value reads as NotDetermined, being zero.
 */
namespace TambleChef.Engine.Ports;

public enum TrackingStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
