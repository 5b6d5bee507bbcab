using TambleChef.Engine.Objects;

namespace TambleChef.Game.Shop;

/// <summary>
/// Collects purchases that complete before the player's data is ready; the data controller's
/// start-up preparation raises <see cref="canProcessIAP"/>. The grant comes with the shop.
/// </summary>
public sealed class IAPSilentProcesser : Behaviour
{
    public List<string> iapPacks = new();
    public bool canProcessIAP;
}
