/*
 * Builds a new snapshot of app key, device facts and account ids from the current world on each
 * call, keeping nothing between calls.
 */
using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>Gathers the facts for a logging record from the running world.</summary>
internal static class TrackingFactsSource
{
    public static TrackingFacts Current()
    {
        var world = World.CurrentOrNull;
        if (world is null)
        {
            // Without a world there are no ports to read; the empty platform name makes Os give
            // "2".
            return new TrackingFacts("", "", "", "", "", null, null);
        }

        var device = world.Ports.Device;
        return new TrackingFacts(
            APIController.Instance?.appKey ?? "",
            device.UniqueId,
            device.AppVersion,
            device.PlatformName,
            device.Model,
            ShellData.CloudClientId,
            world.Ports.Auth.CurrentUserId);
    }
}
