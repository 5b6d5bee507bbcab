/*
 * Holds status texts as compile-time constants, which calling assemblies copy when built.
 */
namespace TambleChef.Engine.Ports;

public static class RemoteConfigStatus
{
    public const string Available = "Available";
    public const string UnavailableOther = "UnavailableOther";
}
