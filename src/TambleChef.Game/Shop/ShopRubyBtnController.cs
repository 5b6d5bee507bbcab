using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The show of one ruby pack of the shop, bound to its purchase button's completion: the purchase flow has
/// already put the rubies into the save; this flies them to the counter and marks the shop as bought from.
/// </summary>
public sealed class ShopRubyBtnController : Behaviour
{
    public const int FlyingRubies = 5;

    /// <summary>The product this grant sells; a completion of any other grants nothing.</summary>
    public string productId = "";
    public int rubyAmount;
    public Transform? rubyIcon;
    public GameObject? flyingRubyTemplate;
    public float timeStamp = -1000f;

    public void OnClickBuyRuby(StoreProduct product)
    {
        if (!GrantCheck.Sells(this, productId, product)) return;
        FlyingIcons.Fly(flyingRubyTemplate, FlyingRubies, rubyIcon?.Parent?.Parent, Transform.Position, 40.5f,
            new FlyingIcons.Leg(0.5f, 0.06f, Ease.OutQuint), new FlyingIcons.Leg(0.25f, 0.06f, Ease.InQuad),
            () => rubyIcon?.Position ?? Vector3.Zero, () => timeStamp = Time.GameTime);
        if (ShopController.Current is { } shop) shop.IsPurchasedInapp = true;
    }

    protected override void Update() => FlyingIcons.Bump(rubyIcon, Time.GameTime - timeStamp);
}
