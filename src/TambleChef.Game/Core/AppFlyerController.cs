using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// Placeholder of the attribution service. The ad and purchase features send their attribution events
/// straight to the service, so this object does nothing; its developer key is a setting.
/// </summary>
public sealed class AppFlyerController : Behaviour
{
    /// <summary>The attribution developer key (22 letters and digits); empty unless configured.</summary>
    public string devKey = "";

    /// <summary>Never assigned: nothing reaches the attribution service through this object.</summary>
    public static AppFlyerController? Instance => null;
}
